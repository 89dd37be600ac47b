namespace Wispwatch.Platform;

/// <summary>One way of drawing a screen needs: a pass, on one side of its surfaces or on both.</summary>
public readonly record struct ShaderVariant(ShaderPass Pass, bool DoubleSided = false)
{
    /// <summary>The variant that draws a surface of <paramref name="material"/> (null: plain white, lit, one-sided).</summary>
    public static ShaderVariant Of(Material? material)
    {
        if (material == null) return new ShaderVariant(ShaderPass.Lit);
        var pass = material.DepthOnly ? ShaderPass.DepthOnly
            : material.Transparency == MaterialTransparency.Blend ? ShaderPass.LitBlended
            : material.Transparency == MaterialTransparency.Cutout ? ShaderPass.LitCutout
            : material.Unlit ? ShaderPass.Unlit : ShaderPass.Lit;
        return new ShaderVariant(pass, material.DoubleSided);
    }
}
