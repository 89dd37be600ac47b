using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// The readable face of a marker: a card with the marker's picture and title in the interface, kept over the point of
/// the map where the marker stands, at one size whatever the zoom so that it reads at arm's length. The card sits in
/// a canvas of the marker's own, so hiding the marker hides its card. Where cards would cover each other, the map's
/// bar or the player, or be cut by the screen's edge (see <see cref="MarkerCardLayout"/>), a card shrinks to a pin of
/// its picture, nudged a little off its point when even the pin has no room there.
/// </summary>
public class MarkerBadge : Component
{
    /// <summary>The marker's own canvas scaler.</summary>
    public CanvasScaler? scaler;
    /// <summary>The card, anchored at the canvas's bottom left; its pivot is the point that stands over the marker.</summary>
    public RectTransform? card;
    /// <summary>The part that takes taps.</summary>
    public SceneObject? tappable;
    public Image? picture;
    public Text? title;
    /// <summary>The box the picture is fitted into, at the card's top.</summary>
    public RectTransform? pictureSlot;
    /// <summary>Width and height of the pin, in interface units at full card size.</summary>
    public float pinSize = 120f;

    /// <summary>The look the card has now.</summary>
    public MarkerLook Look { get; private set; } = MarkerLook.Card;

    /// <summary>
    /// The point of the screen (pixels, origin at the bottom left) under which the card's foot stands, as of this
    /// frame's late update.
    /// </summary>
    public Vector2 ScreenPoint { get; private set; }

    /// <summary>How far, in pixels, the card stands off <see cref="ScreenPoint"/>: only a pin crowded out of its point is nudged.</summary>
    public Vector2 Nudge { get; private set; }

    /// <summary>
    /// True when the card may be drawn this frame: its point is in front of the camera and no bottle waits for a spirit.
    /// </summary>
    public bool Placeable { get; private set; }

    /// <summary>Set by the screen's card layout when it decides the looks; a badge on its own shows its whole card.</summary>
    internal bool arranged;

    private Camera? _camera;
    private Vector2 _shown = new(float.NaN);
    // The card's designed measures, kept while it is a pin.
    private Vector2 _cardSize, _slotSize, _slotOffset;
    private bool _measured;

    protected override void LateUpdate()
    {
        if (card == null || Screen is not { } screen) return;
        KeepTextsAtTheirSize();
        if (_camera is not { IsDestroyed: false, IsActiveAndEnabled: true }) _camera = Camera.Main(screen);
        if (_camera == null) { Placeable = false; return; }
        var point = _camera.WorldToScreenPoint(Transform.Position);
        // Cards are interface and so drawn over the whole scene: while the bottle is out they would cover the bottle and
        // the spirit the player is dragging onto it, so they step aside until it is put away.
        Placeable = point.Z > 0 && !BottleIsOut();
        ScreenPoint = new Vector2(point.X, point.Y);
        if (!arranged) ShowAs(Placeable ? MarkerLook.Card : MarkerLook.Hidden);
        if (!Placeable) return;
        FitToZoom();
        var at = (ScreenPoint + Nudge) / ScaleFactor();
        // Small steps are not worth a new layout of the card.
        if (Vector2.DistanceSquared(at, _shown) < 0.01f) return;
        _shown = at;
        card.AnchoredPosition = at;
    }

    private float ScaleFactor()
    {
        var factor = scaler?.SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        return factor > 0 ? factor : 1f;
    }

    /// <summary>
    /// Where the card would cover the screen with a look, in pixels (origin at the bottom left), from this frame's point
    /// and size; empty for <see cref="MarkerLook.Hidden"/>.
    /// </summary>
    public UiRect ScreenRectAs(MarkerLook look) => ScreenRectAs(look, look == Look ? Nudge : Vector2.Zero);

    /// <summary>Where the card would cover the screen with a look, standing <paramref name="nudge"/> pixels off its point.</summary>
    public UiRect ScreenRectAs(MarkerLook look, Vector2 nudge)
    {
        var at = ScreenPoint + nudge;
        if (card == null || look == MarkerLook.Hidden) return new UiRect(at.X, at.Y, 0, 0);
        Measure();
        var size = (look == MarkerLook.Pin ? new Vector2(pinSize) : _cardSize) * card.Transform.LocalScale.X * ScaleFactor();
        return new UiRect(at.X - size.X * 0.5f, at.Y, size.X, size.Y);
    }

    /// <summary>Gives the card a look: the whole card, its picture alone as a pin, or nothing.</summary>
    public void ShowAs(MarkerLook look) => ShowAs(look, Vector2.Zero);

    /// <summary>Gives the card a look, standing <paramref name="nudge"/> pixels off its point (only a pin stands off it).</summary>
    public void ShowAs(MarkerLook look, Vector2 nudge)
    {
        if (card == null) return;
        if (look != MarkerLook.Pin) nudge = Vector2.Zero;
        if (nudge != Nudge)
        {
            Nudge = nudge;
            // The layout decides after this badge has placed its card for the frame, so the move cannot wait a frame.
            _shown = (ScreenPoint + Nudge) / ScaleFactor();
            card.AnchoredPosition = _shown;
        }
        bool shown = look != MarkerLook.Hidden;
        if (card.SceneObject.ActiveSelf != shown) card.SceneObject.SetActive(shown);
        if (!shown || look == Look) { Look = look; return; }
        Measure();
        bool pin = look == MarkerLook.Pin;
        card.SizeDelta = pin ? new Vector2(pinSize) : _cardSize;
        if (title != null) title.SceneObject.SetActive(!pin);
        if (pictureSlot != null)
        {
            // The pin's picture fills it but for its edge.
            float inset = pinSize * 0.1f;
            pictureSlot.SizeDelta = pin ? new Vector2(pinSize - 2 * inset - 10) : _slotSize;
            pictureSlot.AnchoredPosition = pin ? new Vector2(0, -inset) : _slotOffset;
        }
        Look = look;
    }

    private void Measure()
    {
        if (_measured || card == null) return;
        _cardSize = card.SizeDelta;
        if (pictureSlot != null) { _slotSize = pictureSlot.SizeDelta; _slotOffset = pictureSlot.AnchoredPosition; }
        _measured = true;
    }

    private FallbackMode? _capture;

    private bool BottleIsOut()
    {
        if (_capture is not { IsDestroyed: false }) _capture = LocationHandle.instance?.SceneObject.GetComponent<FallbackMode>();
        return _capture?.bottle is { IsDestroyed: false, ActiveInHierarchy: true };
    }

    /// <summary>Card size at zoom 14, where a whole town's cards share the screen, as a share of its size at 17.</summary>
    public const float FarCardSize = 0.55f;

    // Far out, the town's cards would cover each other and the map; they grow to their full size as the map zooms in.
    private void FitToZoom()
    {
        if (LocationHandle.instance?.map is not { } map) return;
        float size = CardSize(map.Zoom);
        if (MathF.Abs(card!.Transform.LocalScale.X - size) > 0.01f) card.Transform.LocalScale = new Vector3(size, size, 1f);
    }

    /// <summary>The card's size at a zoom: <see cref="FarCardSize"/> at 14 and below, growing evenly to 1 at 17 and above.</summary>
    public static float CardSize(float zoom) => Math.Clamp(FarCardSize + (zoom - 14f) * (1f - FarCardSize) / 3f, FarCardSize, 1f);

    // Texts are drawn at their size times the scale of everything above them, and the marker itself stands on the map
    // at a small scale: the card's canvas undoes it.
    private void KeepTextsAtTheirSize()
    {
        if (scaler == null) return;
        var marker = Transform.LossyScale;
        if (marker.X == 0 || marker.Y == 0 || marker.Z == 0) return;
        var undo = new Vector3(1f / marker.X, 1f / marker.Y, 1f / marker.Z);
        var canvas = scaler.Transform;
        if (Vector3.DistanceSquared(canvas.LocalScale, undo) > 1e-6f) canvas.LocalScale = undo;
    }

    protected override Component CloneInto()
    {
        var copy = (MarkerBadge)base.CloneInto();
        copy._camera = null;
        copy._capture = null;
        copy._shown = new Vector2(float.NaN);
        copy._measured = false;
        copy.Nudge = Vector2.Zero;
        copy.arranged = false;
        return copy;
    }
}
