using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Computes the rectangles of one canvas tree. Each widget is recomputed only when it was changed, its parent's result
/// changed, or its transform's scale or turn changed; layout groups and fitters re-place their children each pass, which
/// marks a child changed only when its placement really differs.
/// </summary>
internal static class LayoutPass
{
    /// <summary>Runs the pass over the canvas that holds <paramref name="rt"/>.</summary>
    public static void RefreshCanvasOf(RectTransform rt)
    {
        var rootObject = rt.SceneObject;
        SceneObject? canvasObject = null;
        for (var o = rt.SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<RectTransform>() != null) rootObject = o;
            if (o.GetComponent<Canvas>() != null) canvasObject = o;
        }
        var root = (canvasObject ?? rootObject).GetComponent<RectTransform>()!;
        var host = root.SceneObject.Host;
        Run(root, host, host != null ? LayoutSystem.Of(host)?.TextMeasurer : null);
    }

    public static void Run(RectTransform root, EngineHost? host, ITextMeasurer? measurer)
    {
        if (root.InPass) return;
        var screenOf = root.SceneObject.Screen;
        // Nothing that can move a rectangle changed since the last pass: its results stand (the drawing asks again after
        // the frame's own pass, and a quiet frame needs no walk at all).
        if (screenOf != null && !root.Dirty && root.Version != 0 && root.LayoutStampSeen == screenOf.LayoutStamp
            && root.ScreenSizeSeen == (screenOf.Host.ScreenWidth, screenOf.Host.ScreenHeight))
            return;
        // Changes made by the pass itself (fitters, layout groups) count as changes: the next pass runs again until one
        // changes nothing.
        int stampAtStart = screenOf?.LayoutStamp ?? 0;
        root.InPass = true;
        try
        {
            measurer ??= Text.DefaultMeasurer;
            var canvas = root.SceneObject.GetComponent<Canvas>();
            if (canvas != null && host != null)
            {
                float sf = canvas.ScaleFactor;
                var size = new Vector2(host.ScreenWidth / sf, host.ScreenHeight / sf);
                var rect = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
                var m = Matrix3x2.CreateTranslation(size * 0.5f) * Matrix3x2.CreateScale(sf);
                if (rect != root.LocalRect || m != root.ToScreen || sf != root.ScaleFactor)
                {
                    root.LocalRect = rect;
                    root.ToScreen = m;
                    root.ScaleFactor = sf;
                    root.ScreenBounds = new UiRect(0, 0, host.ScreenWidth, host.ScreenHeight);
                    root.Version++;
                }
                root.Dirty = false;
            }
            else if (root.Dirty || root.Version == 0)
            {
                // A widget tree outside any canvas (a template): laid out at scale 1 from its own size, origin at the pivot.
                var size = root.SizeDelta;
                root.LocalRect = new UiRect(-size.X * root.Pivot.X, -size.Y * root.Pivot.Y, size.X, size.Y);
                root.ToScreen = Matrix3x2.Identity;
                root.ScaleFactor = 1f;
                root.ScreenBounds = root.LocalRect;
                root.Dirty = false;
                root.Version++;
            }
            var group = GroupState.Of(root.SceneObject, GroupState.None);
            root.SetGroup(group);
            root.Clip = UiRect.Everything;
            var clip = root.SceneObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } ? root.ScreenBounds : UiRect.Everything;
            root.PassRoot = root;
            Finish(root, measurer);
            VisitChildren(root.SceneObject, root, group, clip, measurer);
            if (root.SceneObject.Screen is { } screen)
            {
                root.LayoutStampSeen = stampAtStart;
                root.ScreenSizeSeen = (screen.Host.ScreenWidth, screen.Host.ScreenHeight);
            }
        }
        finally { root.InPass = false; }
    }

    private static void Visit(SceneObject node, RectTransform parent, GroupState group, UiRect clip, ITextMeasurer measurer)
    {
        var passRoot = parent.PassRoot;
        // Inactive widgets are laid out too (cheaply, as they rarely change), so their rectangles can be read before they show.
        if (node.IsDestroyed) return;
        var rt = node.GetComponent<RectTransform>();
        if (rt == null)
        {
            VisitChildren(node, parent, group, clip, measurer);
            return;
        }
        rt.PassRoot = passRoot;
        group = GroupState.Of(node, group);
        var t = node.Transform;
        bool transformChanged = t.LocalScale != rt.ScaleSeen || t.LocalRotation != rt.RotationSeen;
        bool fitted = node.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } || node.GetComponent<AspectRatioFitter>() is { IsActiveAndEnabled: true };
        if (rt.Dirty || rt.ParentSeen != parent || rt.ParentVersionSeen != parent.Version || transformChanged || fitted)
            Compute(rt, parent, measurer);
        rt.SetGroup(group);
        rt.Clip = clip;
        if (node.GetComponent<RectMask>() is { IsActiveAndEnabled: true }) clip = clip.Intersect(rt.ScreenBounds);
        Finish(rt, measurer);
        VisitChildren(node, rt, group, clip, measurer);
    }

    private static void VisitChildren(SceneObject node, RectTransform parent, GroupState group, UiRect clip, ITextMeasurer measurer)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], parent, group, clip, measurer);
    }

    /// <summary>Text lines and the placement of children by a layout group, once the widget's own rectangle is known.</summary>
    private static void Finish(RectTransform rt, ITextMeasurer measurer)
    {
        var components = rt.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Text text && text.Enabled) text.Arrange(measurer, rt.LocalRect.Width, rt.LocalRect.Height);
            else if (c is VerticalLayoutGroup g && g.IsActiveAndEnabled) g.Arrange(rt, measurer);
        }
    }

    private static void Compute(RectTransform rt, RectTransform parent, ITextMeasurer measurer)
    {
        var p = parent.LocalRect;
        var node = rt.SceneObject;
        if (node.GetComponent<AspectRatioFitter>() is { IsActiveAndEnabled: true } fitter) fitter.Apply(rt, p.Size);
        if (node.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } csf) Fit(rt, csf, p.Size, measurer);

        var aMin = p.Min + p.Size * rt.AnchorMin;
        var aMax = p.Min + p.Size * rt.AnchorMax;
        var size = aMax - aMin + rt.SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition;
        var local = new UiRect(-size.X * rt.Pivot.X, -size.Y * rt.Pivot.Y, size.X, size.Y);

        var t = node.Transform;
        var q = t.LocalRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        var m = Matrix3x2.CreateScale(t.LocalScale.X, t.LocalScale.Y);
        if (MathF.Abs(angle) > 1e-7f) m *= Matrix3x2.CreateRotation(angle);
        m *= Matrix3x2.CreateTranslation(pivotPos);
        m *= parent.ToScreen;

        rt.ScaleSeen = t.LocalScale;
        rt.RotationSeen = t.LocalRotation;
        rt.ParentVersionSeen = parent.Version;
        rt.ParentSeen = parent;
        rt.Dirty = false;
        rt.ScaleFactor = parent.ScaleFactor;
        if (local == rt.LocalRect && m == rt.ToScreen && rt.Version != 0) return;
        rt.LocalRect = local;
        rt.ToScreen = m;
        var c0 = Vector2.Transform(local.Min, m);
        var c1 = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        var c2 = Vector2.Transform(local.Max, m);
        var c3 = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        var min = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
        var max = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
        rt.ScreenBounds = UiRect.FromMinMax(min, max);
        rt.Version++;
    }

    private static void Fit(RectTransform rt, ContentSizeFitter fitter, Vector2 parentSize, ITextMeasurer m)
    {
        var d = rt.SizeDelta;
        var span = (rt.AnchorMax - rt.AnchorMin) * parentSize;
        if (fitter.HorizontalFit == FitMode.PreferredSize)
        {
            float w = LayoutMetrics.PreferredWidth(rt, m);
            if (w >= 0) d.X = w - span.X;
        }
        if (fitter.VerticalFit == FitMode.PreferredSize)
        {
            float width = span.X + d.X;
            float h = LayoutMetrics.PreferredHeight(rt, width, m);
            if (h >= 0) d.Y = h - span.Y;
        }
        rt.SetDriven(rt.AnchorMin, rt.AnchorMax, rt.AnchoredPosition, d);
    }
}
