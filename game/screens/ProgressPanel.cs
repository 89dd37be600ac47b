using Wispwatch.Platform;

/// <summary>Lists every hunt area with its thumbnail, title and the player's progress there, and sums it up.</summary>
public class ProgressPanel : Component
{
    public SceneObject? content;
    public SceneObject? prefab;
    public Text? statusText;

    protected override void Start()
    {
        if (LocationHandle.locations == null) LocationHandle.loadAreas(Host);
        var areas = LocationHandle.locations!;
        var completed = 0;
        foreach (var area in areas)
        {
            if (prefab != null && content != null)
            {
                var row = prefab.Clone(content);
                row.SetActive(true);
                row.GetComponent<ProgressPrefabScript>()?.setInformation(area);
            }
            if (area.completed) completed++;
        }

        if (statusText != null) statusText.Content = $"{completed} of {areas.Count} areas completed.";
    }

    public void closeProgress() => SceneObject.SetActive(false);
}
