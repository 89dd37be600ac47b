using Wispwatch.Platform;

/// <summary>
/// Shows its children only on a tester's device (the settings key "Tester" holds 1), checked as the screen starts and
/// every frame after, so the entry appears as soon as the tester password is accepted on the same screen.
/// </summary>
public class TesterOnly : Component
{
    private int _seen = -1;

    protected override void Start() => Check();

    protected override void Update() => Check();

    private void Check()
    {
        int tester = TesterAccess.IsTester(Host.Settings) ? 1 : 0;
        if (tester == _seen) return;
        _seen = tester;
        foreach (var child in SceneObject.Children) child.SetActive(tester == 1);
    }
}
