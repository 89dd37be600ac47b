using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// How a surface looks: a base colour (RGBA floats, 0..1) multiplied with an optional texture and the mesh's vertex colours,
/// an emissive colour added on top (RGB, 0 = none), the transparency mode, and whether lights affect it.
/// Materials are shared by reference: every renderer holding this instance changes with it.
/// </summary>
public sealed class Material
{
    /// <summary>Render queue of invisible occluders (<see cref="DepthOnly"/>).</summary>
    public const int OccluderQueue = 1900;
    /// <summary>Render queue of solid surfaces.</summary>
    public const int OpaqueQueue = 2000;
    /// <summary>Render queue of cut-out surfaces.</summary>
    public const int CutoutQueue = 2450;
    /// <summary>Render queue of blended surfaces.</summary>
    public const int TransparentQueue = 3000;

    private MaterialTransparency _transparency;
    private int? _renderQueue;

    /// <summary>Creates a white, solid, lit material.</summary>
    public Material(string name = "") => Name = name;

    /// <summary>The material's name (from the model), for diagnostics.</summary>
    public string Name { get; set; }
    /// <summary>Base colour, RGBA 0..1; alpha matters only for <see cref="MaterialTransparency.Cutout"/> and <see cref="MaterialTransparency.Blend"/>.</summary>
    public Vector4 BaseColour { get; set; } = Vector4.One;
    /// <summary>Light the surface gives off, RGB 0..1 (may exceed 1 for strong glow); added after lighting.</summary>
    public Vector3 Emissive { get; set; }
    /// <summary>Picture multiplied with the base colour, or null.</summary>
    public Texture? Texture { get; set; }
    /// <summary>How alpha is used.</summary>
    public MaterialTransparency Transparency { get => _transparency; set => _transparency = value; }
    /// <summary>Alpha below which a cut-out pixel is dropped, 0..1.</summary>
    public float AlphaCutoff { get; set; } = 0.5f;
    /// <summary>True when lights do not affect the surface (drawn in its colours as they are).</summary>
    public bool Unlit { get; set; }
    /// <summary>True when back faces are drawn too.</summary>
    public bool DoubleSided { get; set; }
    /// <summary>
    /// True for an invisible occluder: the surface draws no colour but still hides what lies behind it (it is drawn into
    /// the depth buffer only), so a building block can cover a spirit while the camera picture shows through.
    /// Occluders are drawn before everything else of their camera unless their render queue says otherwise.
    /// </summary>
    public bool DepthOnly { get; set; }

    /// <summary>
    /// Drawing order across materials: lower queues are drawn first. Defaults by kind (1900 occluders, 2000 solid,
    /// 2450 cut-out, 3000 blended) until set. Within one queue, renderers are ordered by <see cref="Renderer.DrawOrder"/>.
    /// </summary>
    public int RenderQueue
    {
        get => _renderQueue ?? (DepthOnly ? OccluderQueue : _transparency switch { MaterialTransparency.Blend => TransparentQueue, MaterialTransparency.Cutout => CutoutQueue, _ => OpaqueQueue });
        set => _renderQueue = value;
    }

    /// <summary>A copy that can be changed without touching this one (same texture instance).</summary>
    public Material Copy() => (Material)MemberwiseClone();
}
