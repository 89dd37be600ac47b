using Wispwatch.Platform;

/// <summary>The offers hint: shown for about 3 seconds once per device, after the first spirit has been caught.</summary>
public class ToolTips : Component
{
    public SceneObject? offersTooltip;
    public float offersTooltipTimer = 3f;

    protected override void Start()
    {
        // The hint never builds the registry itself: before the hunt has been played there is nothing to hint at.
        var areas = LocationHandle.locations;
        if (areas == null || Host.Settings.GetInt(SettingsKeys.OffersTooltip) == 1) return;
        foreach (var area in areas)
        {
            if (!area.completed) continue;
            offersTooltip?.SetActive(true);
            Host.Settings.SetInt(SettingsKeys.OffersTooltip, 1);
            return;
        }
    }

    protected override void Update()
    {
        if (offersTooltip == null || !offersTooltip.ActiveSelf) return;
        if (offersTooltipTimer <= 0f) offersTooltip.SetActive(false);
        else offersTooltipTimer -= Host.Time.DeltaTime;
    }
}
