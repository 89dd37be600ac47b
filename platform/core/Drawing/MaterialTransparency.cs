namespace Wispwatch.Platform;

/// <summary>How a material's alpha is used.</summary>
public enum MaterialTransparency
{
    /// <summary>Alpha is ignored; the surface is solid.</summary>
    Opaque,
    /// <summary>Pixels whose alpha is below <see cref="Material.AlphaCutoff"/> are not drawn; the rest are solid.</summary>
    Cutout,
    /// <summary>The surface is blended over what is behind it by its alpha; drawn after solid surfaces, far to near.</summary>
    Blend,
}
