/*
 * Assembles a screen out of two halves that must line up: a camera drawing the live map into a
 * strip at the top of the screen, and a canvas whose panel starts where that strip ends. Build
 * makes the camera, light and map first, then the canvas, and hands each control to one
 * OfflineMapDemoController through its fields as the control is made. The small helpers below
 * Build shape single rows and return the part the controller needs. Among the buttons, just Back
 * gets its action here; Download, Cancel and Delete are created without one. Rows in the panel are
 * placed by fixed distances from its top, so a row that grows means moving those under it.
 */
using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// Builds "OfflineMap", the testers' download tool: the live map in the upper part of the screen with the two corner
/// markers that frame the region, and below it the region's corners, its name, the zoom range, the three tile kinds,
/// the estimate, Download and Cancel, the progress bar, the tool's messages and the stored regions with a delete
/// button each. Night-time style of the home screen, 1080 px wide reference.
/// </summary>
public static class OfflineMapToolLayout
{
    public const string ScreenName = "OfflineMap";

    /// <summary>Height of the map area from the top of the screen, reference pixels.</summary>
    public const float MapHeight = 640f;

    /// <summary>
    /// Passes Build on as a delegate; the root and host it needs are supplied when it is called.
    /// Returns the result of Add, so registrations can be chained.
    /// </summary>
    public static ScreenRegistry Register(ScreenRegistry screens) => screens.Add(ScreenName, Build);

    public static void Build(SceneObject root, EngineHost host)
    {
        // Screen pixels per reference unit, taken from the width alone. A host that reports no
        // width yet gets 0.5, which avoids a scale of zero.
        float scale = host.ScreenWidth > 0 ? host.ScreenWidth / NightStyle.ReferenceWidth : 0.5f;
        var camObject = Node3D(root, "Main Camera");
        camObject.Tag = Camera.MainTag;
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 1000f;
        camera.ClearColour = NightStyle.Sky;
        // MapHeight as a share of the real screen height: on 1080 × 1920 the scale is 1 and the
        // share 640 / 1920 = 0.333, on 1080 × 2400 it is 0.267. A wide, low screen would pass 1
        // (1920 × 1080 gives about 1.05), hence the clamp. Without a screen height there is
        // nothing to divide by, so a fixed share is used.
        float mapFraction = host.ScreenHeight > 0 ? Math.Clamp(MapHeight * scale / host.ScreenHeight, 0.1f, 1f) : 0.36f;
        // The viewport is measured from the bottom, so a strip at the top starts at 1 minus its
        // own height.
        camera.Viewport = new ViewportRect(0f, 1f - mapFraction, 1f, mapFraction);

        // The tiles are lit surfaces: a light straight down with the host's ambient light shows them in their own colours.
        var sun = Node3D(root, "Daylight");
        // The view direction is straight down, so the up vector must be something other than the
        // vertical axis; z serves.
        sun.Transform.LocalRotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        sun.AddComponent<Light>().Intensity = 0.7f;

        // May be null, and then region and map are null too. The rest of the screen is still
        // built, with null passed to the controller and the framer.
        var maps = MapService.Of(host);
        var region = maps?.GameRegion;
        // Without a map component there is nothing to centre; the tool then only says so.
        var centre = region == null ? new LatLng(0, 0)
            : new LatLng((region.SouthWest.Latitude + region.NorthEast.Latitude) / 2, (region.SouthWest.Longitude + region.NorthEast.Longitude) / 2);
        // The tool shows the aerial-looking imagery it stores for offline use.
        var map = maps?.AddMap(Node3D(root, "Map"), centre, 15f, maps.ToolTilesets.Imagery);

        var canvasObject = Node(root, "Canvas");
        canvasObject.AddComponent<Canvas>();
        // The canvas has to scale by width like the scale above; otherwise the panel's upper edge
        // would drift away from the lower edge of the camera's strip.
        ScaledByWidth(canvasObject);

        var tool = canvasObject.AddComponent<OfflineMapDemoController>();
        tool.Map = map;

        // The map shows through this area; the markers move inside it.
        var mapArea = FromTop(Node(canvasObject, "MapArea"), 0, MapHeight, 0);
        var bar = FromTop(Node(mapArea, "TopBar"), 0, 120, 0);
        Fill(bar, NightStyle.Veil);
        Label(bar, "ToolTitle", "Offline map", NightStyle.HeadingSize - 12, NightStyle.Moon, bold: true);
        var back = MakeButton(bar, "BackButton", "Back", Kind.Secondary, () => host.LoadScreen(HomeScreenLayout.ScreenName));
        At(back.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(200, 96));
        BackPresses(bar, back);
        // Offsets count from the middle of the map area, with y upwards: SW starts left and below,
        // NE right and above.
        tool.MinLatLngGo = CornerMarker(mapArea, "MinLatLngGo", "SW", new Vector2(-150, -100));
        tool.MaxLatLngGo = CornerMarker(mapArea, "MaxLatLngGo", "NE", new Vector2(150, 160));
        var framer = mapArea.AddComponent<FrameRegionCorners>();
        framer.map = map;
        framer.southWest = tool.MinLatLngGo;
        framer.northEast = tool.MaxLatLngGo;

        // The top inset equals MapHeight, so the panel begins exactly under the map area and takes
        // whatever height is left.
        var panel = Stretch(Node(canvasObject, "ToolPanel"), 0, 0, 0, MapHeight);
        Fill(panel, NightStyle.Panel);

        var corners = FromTop(Node(panel, "Corners"), 8, 60, 40);
        tool.MinLatLngText = Words(Half(Node(corners, "MinLatLngText"), left: true), "", NightStyle.SmallSize - 8, NightStyle.Mist, TextAnchor.MiddleLeft);
        tool.MaxLatLngText = Words(Half(Node(corners, "MaxLatLngText"), left: false), "", NightStyle.SmallSize - 8, NightStyle.Mist, TextAnchor.MiddleRight);

        tool.MapName = MakeInput(panel, "MapName", "Name of the map");
        FromTop(tool.MapName.SceneObject, 76, 100, 40);

        tool.MinZoomSlider = ZoomRow(panel, "MinZoom", "Lowest zoom", 190, 10);
        tool.MaxZoomSlider = ZoomRow(panel, "MaxZoom", "Highest zoom", 280, 16);

        tool.ElevationToggle = KindSwitch(panel, "ElevationToggle", "Elevation", 372);
        tool.ImageryToggle = KindSwitch(panel, "ImageryToggle", "Imagery", 456);
        tool.VectorToggle = KindSwitch(panel, "VectorToggle", "Vector", 540);

        tool.TileCountText = Words(FromTop(Node(panel, "TileCountText"), 624, 56), "", NightStyle.BodySize, NightStyle.Lantern, bold: true);

        var buttons = FromTop(Node(panel, "Buttons"), 688, 100, 40);
        tool.DownloadButton = MakeButton(buttons, "DownloadButton", "Download", Kind.Primary, null);
        Half(tool.DownloadButton.SceneObject, left: true, gap: 16);
        tool.CancelButton = MakeButton(buttons, "CancelButton", "Cancel", Kind.Secondary, null);
        Half(tool.CancelButton.SceneObject, left: false, gap: 16);

        // Starts hidden; the controller holds both this panel and the bar in it.
        var progress = FromTop(Node(panel, "ProgressPanel", active: false), 800, 40, 40);
        var barSlider = Widgets.Slider(progress, "ProgressBar", 0, 1, 0);
        Rect(barSlider.SceneObject).Stretch();
        barSlider.SceneObject.GetComponent<Image>()!.Colour = NightStyle.Sky;
        barSlider.FillRect!.SceneObject.GetComponent<Image>()!.Colour = NightStyle.Lantern;
        // A slider serves as the progress bar: with its handle hidden and input off, just the fill
        // from 0 to 1 remains.
        barSlider.SceneObject.Find("Handle Slide Area")?.SetActive(false);
        barSlider.Interactable = false;
        tool.ProgressPanel = progress;
        tool.ProgressBar = barSlider;

        var report = MakeInput(panel, "ReportField", "Messages of the tool appear here");
        report.MultiLine = true;
        // Goes through the Text components in the field, so that messages and hint share one small
        // style. The cast applies to SmallSize before the subtraction: 38 - 10 = 28.
        foreach (var t in report.SceneObject.GetComponentsInChildren<Text>())
        {
            t.FontSize = (int)NightStyle.SmallSize - 10;
            t.MinFontSize = 18;
            t.Alignment = TextAnchor.UpperLeft;
        }
        FromTop(report.SceneObject, 850, 120, 40);
        tool.ReportField = report;

        Words(FromTop(Node(panel, "StoredTitle"), 976, 44), "Stored maps", NightStyle.SmallSize, NightStyle.Mist, TextAnchor.MiddleLeft);
        var scroll = Widgets.ScrollView(panel, "OfflineMapList");
        // The list takes the rest of the panel under the title, which ends at 976 + 44 = 1020. On
        // a 1920 high canvas that is 1280 - 1024 - 20 = 236 units, about two region rows.
        Rect(scroll.SceneObject).Stretch(40, 20, 40, 1024);
        scroll.SceneObject.GetComponent<Image>()!.Colour = NightStyle.Sky;
        var list = scroll.Content!.SceneObject;
        var rows = list.GetComponent<VerticalLayoutGroup>()!;
        rows.Spacing = 10;
        rows.Padding = RectPadding.All(8);
        tool.OfflineMapListContainer = list;
        tool.OfflineMapListPrefab = RegionRow(panel);
    }

    private static SceneObject Node3D(SceneObject parent, string name) => parent.CreateChild(name);

    /// <summary>
    /// Anchors the node to one half of its parent at full height, each side giving up half the gap.
    /// In a parent 1000 wide with a gap of 16, the left part spans 0 to 492 and the right 508 to
    /// 1000.
    /// </summary>
    private static SceneObject Half(SceneObject node, bool left, float gap = 0)
    {
        var r = Rect(node);
        r.AnchorMin = new Vector2(left ? 0 : 0.5f, 0);
        r.AnchorMax = new Vector2(left ? 0.5f : 1, 1);
        r.OffsetMin = new Vector2(left ? 0 : gap / 2, 0);
        r.OffsetMax = new Vector2(left ? -gap / 2 : 0, 0);
        return node;
    }

    /// <summary>
    /// Returns the RectTransform because the controller and the framer both work with the marker's
    /// position.
    /// </summary>
    private static RectTransform CornerMarker(SceneObject area, string name, string label, Vector2 at)
    {
        var node = At(Node(area, name), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(84, 84));
        Fill(node, NightStyle.Lantern);
        Label(node, "Label", label, NightStyle.SmallSize - 6, NightStyle.LanternText, bold: true);
        node.AddComponent<DraggableMarker>();
        return Rect(node);
    }

    /// <summary>
    /// Lays out three columns from the left: caption 0 to 330, number 330 to 420, slider from 430
    /// to the right edge. Widening the caption means shifting the other two.
    /// </summary>
    private static Slider ZoomRow(SceneObject panel, string name, string caption, float top, int value)
    {
        var row = FromTop(Node(panel, name), top, 80, 40);
        var label = Words(Node(row, "Label"), caption, NightStyle.SmallSize, NightStyle.Moon, TextAnchor.MiddleLeft);
        var lr = Rect(label.SceneObject);
        lr.AnchorMin = Vector2.Zero; lr.AnchorMax = new Vector2(0, 1); lr.Pivot = new Vector2(0, 0.5f);
        lr.SizeDelta = new Vector2(330, 0);
        var slider = Widgets.Slider(row, name + "Slider", 0, 22, value);
        slider.WholeNumbers = true;
        var sr = Rect(slider.SceneObject);
        sr.AnchorMin = new Vector2(0, 0.5f); sr.AnchorMax = new Vector2(1, 0.5f);
        sr.OffsetMin = new Vector2(430, -22); sr.OffsetMax = new Vector2(0, 22);
        slider.SceneObject.GetComponent<Image>()!.Colour = NightStyle.Sky;
        slider.FillRect!.SceneObject.GetComponent<Image>()!.Colour = NightStyle.PanelRaised;
        slider.HandleRect!.SceneObject.GetComponent<Image>()!.Colour = NightStyle.Lantern;
        slider.HandleRect.SizeDelta = new Vector2(56, 0);
        // Written once from the starting value; the SliderValueLabel below is given both slider
        // and text to link them afterwards.
        var number = Words(Node(row, "Value"), value.ToString(), NightStyle.BodySize, NightStyle.Lantern, bold: true);
        var nr = Rect(number.SceneObject);
        nr.AnchorMin = Vector2.Zero; nr.AnchorMax = new Vector2(0, 1); nr.Pivot = new Vector2(0, 0.5f);
        nr.AnchoredPosition = new Vector2(330, 0);
        nr.SizeDelta = new Vector2(90, 0);
        var shows = row.AddComponent<SliderValueLabel>();
        shows.slider = slider;
        shows.text = number;
        return slider;
    }

    private static Toggle KindSwitch(SceneObject panel, string name, string caption, float top)
    {
        var toggle = MakeSwitch(panel, name, caption);
        FromTop(toggle.SceneObject, top, 76, 40);
        toggle.SceneObject.GetComponent<Image>()!.Colour = NightStyle.PanelRaised;
        // The three tile kinds all start switched on.
        toggle.IsOn = true;
        return toggle;
    }

    /// <summary>
    /// Template for one stored region, kept inactive and parented to the panel, not to the list, so
    /// it takes up no row there.
    /// </summary>
    private static SceneObject RegionRow(SceneObject panel)
    {
        var row = Node(panel, "RegionRow", active: false);
        Rect(row).SizeDelta = new Vector2(0, 96);
        Fill(row, NightStyle.PanelRaised);
        var text = Words(Node(row, "RegionText"), "", NightStyle.SmallSize, NightStyle.Moon, TextAnchor.MiddleLeft);
        // The right inset of 240 keeps long text off the Delete button, which covers 12 to 212
        // from the right edge.
        Rect(text.SceneObject).Stretch(24, 0, 240, 0);
        var delete = MakeButton(row, "DeleteButton", "Delete", Kind.Danger, null);
        At(delete.SceneObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(200, 76));
        return row;
    }
}
