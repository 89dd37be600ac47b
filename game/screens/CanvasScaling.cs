using Wispwatch.Platform;

/// <summary>The screens' one scaling rule: on a screen wider than 0.6 of its height the interface matches height.</summary>
public static class CanvasScaling
{
    /// <summary>Width over height above which the scaler matches height.</summary>
    public const float WideAspect = 0.6f;

    /// <summary>Sets <paramref name="scaler"/> to match height when the host's screen is wide; leaves it otherwise.</summary>
    public static void MatchHeightOnWideScreens(EngineHost host, CanvasScaler? scaler)
    {
        if (scaler == null || host.ScreenHeight <= 0) return;
        if ((float)host.ScreenWidth / host.ScreenHeight > WideAspect)
            scaler.MatchWidthOrHeight = 1f;
    }
}
