using System.Numerics;

namespace Wispwatch.Platform.Map;

/// <summary>
/// The map's camera-movement controller on the pointers of the host: one pointer dragged over the map pans it (the place
/// under the finger stays under it), two pointers pinch-zoom about their middle and pan with it, the wheel zooms about
/// the pointer, and a double tap zooms in one level about the tap. Pointers that went down on a widget are left alone.
/// The wheel reaches it through a flat collider under the map (pointers over widgets never get there).
/// </summary>
public sealed class TouchMapCameraController : MapCameraController, IScrollHandler
{
    private const float DoubleTapSeconds = 0.35f;
    private const float DoubleTapPixels = 40f;
    private TileMap _map = null!;
    private PointerRouter? _router;
    private bool _gesture;
    private float _lastPinchDistance;
    private Vector2 _lastPinchMiddle;
    private int _pinchIds = -1;
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private readonly PointerState?[] _two = new PointerState?[2];

    /// <summary>How far a pointer may move (pixels) before a press becomes a pan.</summary>
    public float PanThreshold { get; set; } = 8f;

    /// <inheritdoc />
    public override bool IsGestureActive => _gesture;

    /// <inheritdoc />
    protected override void Awake()
    {
        _map = SceneObject.GetComponent<TileMap>() ?? throw new InvalidOperationException("the camera controller belongs on a map's object");
        var collider = SceneObject.GetComponent<BoxCollider>() ?? SceneObject.AddComponent<BoxCollider>();
        collider.Size = new Vector3(100000f, 0.01f, 100000f);
        collider.Center = new Vector3(0, -1f, 0);
        collider.IsTrigger = true;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _gesture = false;
        _pinchIds = -1;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        _router ??= PointerRouter.Of(Host);
        if (_router == null) return;
        int count = 0;
        _two[0] = _two[1] = null;
        // The router's pointers are a dictionary's values: walked through their own enumerator, nothing is allocated.
        if (_router.Pointers is not Dictionary<int, PointerState>.ValueCollection pointers) return;
        foreach (var p in pointers)
        {
            if (p.PressedOverWidget) continue;
            if (p.WentUpThisFrame) { NoteRelease(p); continue; }
            if (!p.IsDown) continue;
            if (count < 2) _two[count] = p;
            count++;
        }
        if (count >= 2) Pinch(_two[0]!, _two[1]!);
        else
        {
            _pinchIds = -1;
            if (count == 1) Pan(_two[0]!);
            else _gesture = false;
        }
    }

    private void Pan(PointerState p)
    {
        if (!_gesture && Vector2.Distance(p.Position, p.PressPosition) < PanThreshold) return;
        var from = _gesture ? p.Position - p.DeltaThisFrame : p.PressPosition;
        _gesture = true;
        if (from == p.Position) return;
        if (_map.TryGroundPoint(from, out var g0) && _map.TryGroundPoint(p.Position, out var g1)) _map.PanByUser(g0, g1);
    }

    private void Pinch(PointerState a, PointerState b)
    {
        int ids = a.Id * 1000 + b.Id;
        var middle = (a.Position + b.Position) / 2f;
        float distance = Vector2.Distance(a.Position, b.Position);
        _gesture = true;
        if (_pinchIds != ids || _lastPinchDistance < 1f)
        {
            _pinchIds = ids;
            _lastPinchDistance = distance;
            _lastPinchMiddle = middle;
            return;
        }
        if (distance >= 1f && MathF.Abs(distance - _lastPinchDistance) > 0.01f && _map.TryGroundPoint(middle, out var g))
            _map.ZoomByUser(_map.Zoom + MathF.Log2(distance / _lastPinchDistance), g);
        if (middle != _lastPinchMiddle && _map.TryGroundPoint(_lastPinchMiddle, out var m0) && _map.TryGroundPoint(middle, out var m1)) _map.PanByUser(m0, m1);
        _lastPinchDistance = distance;
        _lastPinchMiddle = middle;
    }

    private void NoteRelease(PointerState p)
    {
        bool wasTap = !_gesture && Vector2.Distance(p.Position, p.PressPosition) < PanThreshold;
        _gesture = false;
        if (!wasTap) return;
        double now = Host.Time.RealtimeSinceStartup;
        if (now - _lastTapTime <= DoubleTapSeconds && Vector2.Distance(p.Position, _lastTapPosition) <= DoubleTapPixels)
        {
            _lastTapTime = double.NegativeInfinity;
            if (_map.TryGroundPoint(p.Position, out var g)) _map.ZoomByUser(_map.Zoom + 1f, g);
            return;
        }
        _lastTapTime = now;
        _lastTapPosition = p.Position;
    }

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || eventData.ScrollDelta.Y == 0) return;
        if (_map.TryGroundPoint(eventData.Position, out var g)) _map.ZoomByUser(_map.Zoom + eventData.ScrollDelta.Y * WheelZoomStep, g);
    }
}
