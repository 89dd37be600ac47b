using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// A visible widget: something with a colour drawn in its rectangle. It can be the target of pointer events when
/// <see cref="RaycastTarget"/> is set (the default). Colours are RGBA on a 0..1 scale.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The colour; for pictures a multiplier of the picture's colours.</summary>
    public Vector4 Colour { get; set; } = Vector4.One;

    /// <summary>Whether pointers hit this widget (and so stop at it or at a handler above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The press/disabled tint a button or switch puts on its target graphic; white (no change) otherwise.</summary>
    public Vector4 Tint { get; internal set; } = Vector4.One;

    /// <summary>The widget's rectangle (added when missing).</summary>
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The colour to draw: colour × tint, with the alpha of the opacity groups above applied.</summary>
    public Vector4 EffectiveColour
    {
        get
        {
            var c = Colour * Tint;
            c.W *= InterfaceQuery.GroupAlpha(SceneObject);
            return c;
        }
    }

    /// <summary>
    /// The colour to draw as of the last layout pass: colour × tint with the opacity the pass found for the widget's
    /// opacity groups. A drawing target reads it after the pass instead of <see cref="EffectiveColour"/>, which walks up
    /// the tree on every read.
    /// </summary>
    public Vector4 DrawColour => DrawColourOf(RectTransform);

    internal Vector4 DrawColourOf(RectTransform rt)
    {
        var c = Colour * Tint;
        c.W *= rt.GroupAlpha;
        return c;
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }
}
