using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// A floating caption over a geo-anchored object: shown between its minimum and maximum distance from the player,
/// faded out over a band of <see cref="fade"/> metres at either end, and turned to face away from the camera so that
/// it reads the right way round.
/// </summary>
public class LocativeLabel : Component
{
    public string SpotTitle = "The perfect Spot";
    public string SpotSubTitle = "In a Bar Under the See";
    public bool FaceCamera = true;
    /// <summary>Metres; beyond it the caption fades out.</summary>
    public float MaximumDistance = 40;
    /// <summary>Metres; nearer than it the caption fades out.</summary>
    public float MinimumDistance = 10;
    /// <summary>Width of each fade band, metres.</summary>
    public float fade = 2;
    public SceneObject? UI_Canvas;

    private CanvasGroup? _group;

    protected override void Start()
    {
        UI_Canvas = SceneObject.FindChild("UI_Canvas");
        if (UI_Canvas == null) return;
        if (UI_Canvas.FindDeep("SpotTitle")?.GetComponent<Text>() is { } title) title.Content = SpotTitle;
        if (UI_Canvas.FindDeep("SpotSubTitle")?.GetComponent<Text>() is { } subtitle) subtitle.Content = SpotSubTitle;
        _group = UI_Canvas.GetComponent<CanvasGroup>() ?? UI_Canvas.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// The caption's opacity at <paramref name="distance"/> metres from the player, or null when it is hidden (at or
    /// beyond either end of the fade bands).
    /// </summary>
    public float? OpacityAt(float distance)
    {
        if (!(distance > MinimumDistance - fade && distance < MaximumDistance + fade)) return null;
        if (distance > MaximumDistance) return (MaximumDistance + fade - distance) / fade;
        if (distance < MinimumDistance) return (distance - (MinimumDistance - fade)) / fade;
        return 1f;
    }

    protected override void Update()
    {
        if (UI_Canvas == null) return;
        var parent = SceneObject.Parent ?? SceneObject;
        float r = parent.Transform.Position.Length();
        var opacity = OpacityAt(r);
        if (opacity is not { } alpha)
        {
            UI_Canvas.SetActive(false);
            return;
        }
        UI_Canvas.SetActive(true);
        if (_group != null) _group.Alpha = alpha;
    }

    protected override void LateUpdate()
    {
        if (!FaceCamera || Screen is not { } screen || Camera.Main(screen) is not { } camera) return;
        var away = Transform.Position - camera.Transform.Position;
        if (away.LengthSquared() < 1e-10f) return;
        Transform.Rotation = Rotations.LookRotation(away, Vector3.UnitY);
    }
}
