using System.Numerics;
using Wispwatch.Platform;

/// <summary>A screen element the finger drags about, kept inside its parent's rectangle (the tool's corner markers).</summary>
public class DraggableMarker : Component, IDragHandler
{
    public void OnDrag(PointerEventData eventData)
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        float scale = rect.CanvasScaleFactor;
        if (scale <= 0) scale = 1;
        var moved = rect.AnchoredPosition + eventData.Delta / scale;
        if (SceneObject.Parent?.GetComponent<RectTransform>() is { } parent)
        {
            var area = parent.Rect;
            moved = Vector2.Clamp(moved, new Vector2(-area.Width / 2, -area.Height / 2), new Vector2(area.Width / 2, area.Height / 2));
        }
        rect.AnchoredPosition = moved;
    }
}
