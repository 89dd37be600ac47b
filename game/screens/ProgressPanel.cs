using Hollowmere.Classes;
using Wispwatch.Platform;

/// <summary>
/// Lists every hunt area with its thumbnail, title and the player's progress there, and sums it up. Only the rows in
/// view (and a few either side) exist: scrolling hands them the next areas, and the list's padding stands for the rows
/// above and below, so a list of any length opens at once and scrolls as far as all its rows would reach.
/// </summary>
public class ProgressPanel : Component
{
    public SceneObject? content;
    public SceneObject? prefab;
    public Text? statusText;

    /// <summary>The scroll view holding <see cref="content"/>; without it every row is built.</summary>
    public ScrollRect? list;

    /// <summary>The height of one row in the list (the template's), in canvas units.</summary>
    public float rowHeight = 150f;

    // Rows kept beyond the viewport's on either side, so a quick flick never shows a gap for a frame.
    private const int SpareRows = 3;

    private readonly List<ProgressPrefabScript> _rows = new();
    private IReadOnlyList<HuntArea>? _areas;
    private RectPadding _padding;
    private int _first = -1;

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
        _areas = areas;
        var completed = 0;
        foreach (var area in areas)
            if (area.completed) completed++;
        if (content?.GetComponent<VerticalLayoutGroup>() is { } group) _padding = group.Padding;
        ShowRows(list == null ? areas.Count : 0);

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

    protected override void Update() => ShowRows(0);

    /// <summary>Makes sure the rows in view exist and show their areas; <paramref name="atLeast"/> rows are built in any case.</summary>
    private void ShowRows(int atLeast)
    {
        if (_areas == null || prefab == null || content == null) return;
        var group = content.GetComponent<VerticalLayoutGroup>();
        float pitch = rowHeight + (group?.Spacing ?? 0);
        float view = list?.Viewport?.Rect.Height ?? 0;
        int wanted = Math.Min(_areas.Count, Math.Max(atLeast, (int)MathF.Ceiling(view / pitch) + 1 + 2 * SpareRows));
        bool grew = false;
        while (_rows.Count < wanted)
        {
            var row = prefab.Clone(content);
            row.SetActive(true);
            _rows.Add(row.GetComponent<ProgressPrefabScript>()!);
            grew = true;
        }

        // The problem row, when shown, heads the list; once it has scrolled out of view the padding stands for it too.
        var problemRow = problemText?.SceneObject.Parent;
        bool problem = problemRow != null && LocationHandle.locationsError != null;
        float problemHeight = problem ? problemRow!.GetComponent<RectTransform>()!.SizeDelta.Y + (group?.Spacing ?? 0) : 0;
        float scrolled = list?.Content?.AnchoredPosition.Y ?? 0;
        int first = Math.Clamp((int)MathF.Floor((scrolled - _padding.Top - problemHeight) / pitch) - SpareRows, 0, _areas.Count - _rows.Count);
        if (first == _first && !grew) return;
        _first = first;
        for (int i = 0; i < _rows.Count; i++)
            if (_rows[i].area != _areas[first + i]) _rows[i].setInformation(_areas[first + i]);
        if (group == null) return;
        if (problem) problemRow!.SetActive(first == 0);
        float above = first * pitch + (problem && first > 0 ? problemHeight : 0);
        float below = (_areas.Count - first - _rows.Count) * pitch;
        group.Padding = _padding with { Top = _padding.Top + above, Bottom = _padding.Bottom + below };
    }
}
