using Wispwatch.Platform;

/// <summary>
/// Fits the AR screen's layout to the square camera view at the top of the screen: the info panel below takes the rest
/// of the height. Warms up the view's shaders and sets the frame rate from the AR power-saving setting.
/// </summary>
public class UiLayout : Component
{
    /// <summary>The square view area.</summary>
    public RectTransform? target;
    public CanvasScaler? canvas;
    /// <summary>What the view draws with, warmed up here so its first frame does not wait for the driver.</summary>
    public ShaderCollection? shaders;

    protected override void Start()
    {
        int w = Host.ScreenWidth, h = Host.ScreenHeight;
        float s, width;
        if (w / (float)h > 0.6f && canvas != null && target != null)
        {
            canvas.MatchWidthOrHeight = 1;
            s = canvas.ReferenceResolution.Y;
            width = target.Width;
        }
        else
        {
            var own = SceneObject.GetComponent<RectTransform>()!;
            s = own.Height;
            width = own.Width;
        }
        if (SceneObject.FindChild("InfoPanel")?.GetComponent<RectTransform>() is { } info)
            info.SetSizeWithCurrentAnchors(1, s - width);
        if (shaders is { IsWarmedUp: false }) shaders.WarmUp(Host);
        Host.Time.TargetFrameRate = Host.Settings.HasKey(SettingsKeys.PowerAR) && Host.Settings.GetInt(SettingsKeys.PowerAR) == 1 ? 30 : 60;
    }
}
