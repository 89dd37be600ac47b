using Wispwatch.Platform;

/// <summary>
/// Stands between "Reset Progress" and the wipe: asks first, wipes on a yes (<see cref="HomeScreen.resetLocations"/>),
/// then says it was done for <see cref="DoneSeconds"/> seconds and brings the player's card up to date. A hint that
/// speaks of a caught spirit goes with the wipe: after it there is none.
/// </summary>
public class ResetQuestion : Component
{
    /// <summary>How long the "done" note stays, in seconds.</summary>
    public const float DoneSeconds = 3f;

    public HomeScreen? home;
    public PlayerCard? card;
    public SceneObject? question;
    public SceneObject? done;

    /// <summary>The offers hint, "You caught a spirit! …", taken down by the wipe.</summary>
    public SceneObject? hint;

    private float _doneLeft;

    /// <summary>Shows the question.</summary>
    public void ask()
    {
        done?.SetActive(false);
        question?.SetActive(true);
    }

    /// <summary>The yes: wipes, closes the question and says so.</summary>
    public void confirm()
    {
        home?.resetLocations();
        question?.SetActive(false);
        hint?.SetActive(false);
        card?.refresh();
        done?.SetActive(true);
        _doneLeft = DoneSeconds;
    }

    /// <summary>The no: closes the question, nothing changes.</summary>
    public void cancel() => question?.SetActive(false);

    protected override void Update()
    {
        if (done == null || !done.ActiveSelf) return;
        _doneLeft -= Host.Time.DeltaTime;
        if (_doneLeft <= 0) done.SetActive(false);
    }
}
