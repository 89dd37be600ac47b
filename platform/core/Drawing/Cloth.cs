using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// A hanging part of a model (a cape, a sheet) that swings as its object moves through the world. The simulation is
/// deliberately simple: the mesh of the object's renderer hangs from its highest vertices, and one spring-damper offset
/// (in world space) pushes the lower vertices, weighted by how far below the top they hang. The object's world velocity
/// and acceleration drive the offset, scaled by <see cref="WorldVelocityScale"/> and <see cref="WorldAccelerationScale"/>.
/// <para><see cref="Damping"/> is 0 (swings freely) to 1; exactly 1 freezes the cloth where it is (the offset keeps its
/// value until the damping drops again). A disabled cloth rests: its renderer draws the undeformed mesh.</para>
/// <para>The deformed copy is <see cref="DeformedMesh"/>; <see cref="MeshRenderer"/> draws it while the cloth is enabled.</para>
/// </summary>
public sealed class Cloth : Component
{
    private const float Stiffness = 40f;       // 1/s²: how hard the cloth is pulled back to rest
    private const float BaseDamping = 1.5f;    // 1/s at damping 0
    private const float ExtraDamping = 18f;    // 1/s added at damping 1
    private const float VelocityDrag = 2f;     // 1/s: how much travelling speed pushes the cloth back
    private const float MaxStep = 1f / 30f;

    private float _damping = 0.2f;
    private Mesh? _rest;
    private float[] _weights = [];
    private Vector3 _offset, _offsetVelocity, _lastPosition, _lastVelocity;
    private bool _tracking;

    /// <summary>0 (free) to 1 (frozen); values outside are clamped.</summary>
    public float Damping { get => _damping; set => _damping = Math.Clamp(value, 0f, 1f); }
    /// <summary>How strongly the object's world velocity moves the cloth (0: not at all, 1: fully).</summary>
    public float WorldVelocityScale { get; set; } = 0.5f;
    /// <summary>How strongly the object's world acceleration moves the cloth (0: not at all, 1: fully).</summary>
    public float WorldAccelerationScale { get; set; } = 1f;

    /// <summary>The current world-space offset of the lowest vertices, metres.</summary>
    public Vector3 Displacement => _offset;

    /// <summary>The deformed per-object copy of the renderer's mesh, or null before the first simulated frame.</summary>
    public Mesh? DeformedMesh { get; private set; }

    /// <summary>
    /// Makes the deformable copy of the mesh as the object comes to life, so switching the cloth on later in play (as a
    /// spirit appears) allocates nothing in that frame.
    /// </summary>
    protected internal override void Awake() => Bind();

    /// <inheritdoc />
    protected internal override void OnEnable() => _tracking = false;

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _offset = _offsetVelocity = Vector3.Zero;
        _tracking = false;
        if (DeformedMesh != null && _rest != null) Deform();
    }

    /// <inheritdoc />
    protected internal override void LateUpdate() => Step(Host.Time.DeltaTime);

    /// <summary>Advances the simulation by <paramref name="seconds"/>; called once per frame after the updates.</summary>
    internal void Step(float seconds)
    {
        if (!Bind()) return;
        var pos = Transform.Position;
        if (!_tracking || seconds <= 0f)
        {
            if (!_tracking) { _lastPosition = pos; _lastVelocity = Vector3.Zero; _tracking = true; }
            return;
        }
        var velocity = (pos - _lastPosition) / seconds;
        var acceleration = (velocity - _lastVelocity) / seconds;
        _lastPosition = pos;
        _lastVelocity = velocity;
        if (_damping >= 1f) return;

        var push = -WorldAccelerationScale * acceleration - WorldVelocityScale * VelocityDrag * velocity;
        float c = BaseDamping + ExtraDamping * _damping;
        for (float left = seconds; left > 0f; left -= MaxStep)
        {
            float dt = MathF.Min(left, MaxStep);
            _offsetVelocity += (push - Stiffness * _offset - c * _offsetVelocity) * dt;
            _offset += _offsetVelocity * dt;
        }
        float limit = MathF.Max(_rest!.Bounds.Size.Y, 0.01f);
        if (_offset.Length() > limit) { _offset = Vector3.Normalize(_offset) * limit; _offsetVelocity = Vector3.Zero; }
        Deform();
    }

    private bool Bind()
    {
        var source = SceneObject.GetComponent<Renderer>()?.Mesh;
        if (source == null) return false;
        if (_rest == source && DeformedMesh != null) return true;
        _rest = source;
        DeformedMesh = source.Copy();
        var b = source.Bounds;
        float top = b.Max.Y, height = b.Size.Y;
        _weights = new float[source.VertexCount];
        for (int i = 0; i < _weights.Length; i++) _weights[i] = height > 1e-6f ? (top - source.Positions[i].Y) / height : 0f;
        return true;
    }

    private void Deform()
    {
        var rest = _rest!.Positions;
        var target = DeformedMesh!.Positions;
        var local = Matrix4x4.Invert(Transform.World, out var inv) ? Vector3.TransformNormal(_offset, inv) : Vector3.Zero;
        for (int i = 0; i < rest.Length; i++) target[i] = rest[i] + local * _weights[i];
        DeformedMesh.MarkChanged();
    }

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (Cloth)base.CloneInto();
        copy._rest = null;
        copy.DeformedMesh = null;
        copy._weights = [];
        copy._offset = copy._offsetVelocity = Vector3.Zero;
        copy._tracking = false;
        return copy;
    }
}
