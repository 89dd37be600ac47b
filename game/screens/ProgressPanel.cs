using Hollowmere.Classes;
using Wispwatch.Platform;

/// <summary>Lists every hunt area with its thumbnail, title and the player's progress there, and sums it up.</summary>
public class ProgressPanel : Component
{
    public SceneObject? content;
    public SceneObject? prefab;
    public Text? statusText;

    /// <summary>Where the panel says that the hunt areas could not be read (hidden while they can).</summary>
    public Text? problemText;

    protected override void Start()
    {
        if (LocationHandle.locations == null)
        {
            try
            {
                LocationHandle.loadAreas(Host);
            }
            catch (ContentException e)
            {
                Host.Log.Error($"the hunt areas could not be read: {e.Message}");
            }
        }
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

        // The areas before the fault are listed; the player is told that the list stops short, and why.
        var problem = LocationHandle.locationsError;
        if (problemText != null)
        {
            problemText.Content = problem == null ? "" : $"The hunt areas could not all be read, so this list is incomplete.\n{problem.Message}";
            (problemText.SceneObject.Parent ?? problemText.SceneObject).SetActive(problem != null);
        }
    }

    public void closeProgress() => SceneObject.SetActive(false);
}
