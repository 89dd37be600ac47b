using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, in the world frame of the engine:
/// left-handed, +y up, a camera looks along its local +z with +y up. Rotations are unit quaternions (x, y, z, w)
/// composed by the Hamilton product; <c>parent.Rotation * local</c> gives the world rotation.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent's transform, or null.</summary>
    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }

    /// <summary>Rotation relative to the parent (normalised on assignment).</summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Normalise(value); MarkDirty(); TouchWidgetLayout(); } }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); TouchWidgetLayout(); } }

    /// <summary>Local rotation as Euler angles in degrees (applied about z, then x, then y).</summary>
    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(_localRotation); set => LocalRotation = Rotations.Euler(value); }

    /// <summary>World rotation as Euler angles in degrees (applied about z, then x, then y).</summary>
    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.Euler(value); }

    /// <summary>The local-to-world matrix (row vectors, as System.Numerics: <c>Vector3.Transform(p, World)</c>).</summary>
    public Matrix4x4 World
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent is { } p ? local * p.World : local;
                _dirty = false;
            }
            return _world;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => World.Translation;
        set
        {
            if (Parent is { } p && Matrix4x4.Invert(p.World, out var inv)) LocalPosition = Vector3.Transform(value, inv);
            else LocalPosition = value;
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is { } p ? Normalise(p.Rotation * _localRotation) : _localRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>Approximate world scale (product of the local scales up the tree; exact when rotations keep axes aligned).</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * _localScale : _localScale;

    /// <summary>World direction of local +z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>World direction of local +y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    /// <summary>World direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Maps a local point to the world.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, World);

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Matrix4x4.Invert(World, out var inv) ? Vector3.Transform(world, inv) : world;

    /// <summary>Rotates a local direction into the world (no scale, no translation).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object so its +z points at <paramref name="target"/> with +y as close to <paramref name="up"/> as possible.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up ?? Vector3.UnitY);
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    // Only a widget's own turn and scale enter the interface layout; a 3D object turning every frame (a marker facing the
    // camera) must not make the interface lay out again.
    private void TouchWidgetLayout()
    {
        if (SceneObject.Screen is { } screen && SceneObject.GetComponent<RectTransform>() != null) screen.TouchLayout();
    }

    internal void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    private static Quaternion Normalise(Quaternion q)
    {
        float l = q.Length();
        return l > 0 && MathF.Abs(l - 1f) > 1e-6f ? Quaternion.Normalize(q) : q;
    }
}
