using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Something a drawing target draws for its object. A target draws, for every renderer that is active and enabled,
/// <see cref="DrawMesh"/> placed by <see cref="DrawMatrix"/> (row vectors, as System.Numerics) with <see cref="Material"/>
/// (white when null); renderers are ordered by the material's render queue, then <see cref="DrawOrder"/>, then tree order.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The material (shared by reference), or null for plain white.</summary>
    public Material? Material { get; set; }

    /// <summary>Order within one render queue: lower first. Default 0.</summary>
    public int DrawOrder { get; set; }

    /// <summary>Whether the surface would cast shadows (data for targets that draw shadows).</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>Whether the surface would receive shadows (data for targets that draw shadows).</summary>
    public bool ReceivesShadows { get; set; } = true;

    /// <summary>The renderer's source geometry (shared), or null.</summary>
    public virtual Mesh? Mesh => null;

    /// <summary>The geometry to draw this frame: the source mesh, or a per-object copy deformed by cloth or skin.</summary>
    public virtual Mesh? DrawMesh => Mesh;

    /// <summary>Where <see cref="DrawMesh"/>'s local space sits in the world.</summary>
    public virtual Matrix4x4 DrawMatrix => Transform.World;

    /// <summary>The world-space box around what is drawn.</summary>
    public virtual Bounds WorldBounds => DrawMesh is { } m ? m.Bounds.Transformed(DrawMatrix) : new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>
    /// True when the renderer is active and enabled and its world bounds lie at least partly inside the view of an
    /// active, enabled camera of its screen whose culling mask holds the object's layer.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (Screen is not { } screen || !IsActiveAndEnabled) return false;
            var bounds = WorldBounds;
            foreach (var cam in LiveComponents.Of<Camera>(screen))
                if (cam.IsActiveAndEnabled && cam.Renders(SceneObject.Layer) && cam.CanSee(bounds)) return true;
            return false;
        }
    }
}
