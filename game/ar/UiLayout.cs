using Wispwatch.Platform;

/// <summary>
/// Fits the AR screen's layout to the square camera view at the top of the screen: the info panel below takes the rest
/// of the height. Sets the frame rate from the AR power-saving setting.
/// </summary>
public class UiLayout : Component
{
    /// <summary>The square view area.</summary>
    public RectTransform? target;
    public CanvasScaler? canvas;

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
        // Shaders here are built when first drawn; there is no collection to warm up.
        Host.Time.TargetFrameRate = Host.Settings.HasKey(SettingsKeys.PowerAR) && Host.Settings.GetInt(SettingsKeys.PowerAR) == 1 ? 30 : 60;
    }
}
