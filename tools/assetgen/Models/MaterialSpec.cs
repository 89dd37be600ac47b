using System.Numerics;

namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>
/// A simple physically based material: base colour (linear RGBA), emissive colour, metallic
/// and roughness factors, and an optional small PNG texture for the base colour.
/// </summary>
internal sealed record MaterialSpec(string Name, Vector4 BaseColor, Vector3 Emissive = default, float Metallic = 0, float Roughness = 0.8f, byte[]? Texture = null)
{
    public static MaterialSpec Solid(string name, float r, float g, float b, float roughness = 0.8f) => new(name, new Vector4(r, g, b, 1), Roughness: roughness);

    public static MaterialSpec Glowing(string name, float r, float g, float b, float strength = 1) =>
        new(name, new Vector4(r, g, b, 1), new Vector3(r, g, b) * strength, Roughness: 0.5f);
}
