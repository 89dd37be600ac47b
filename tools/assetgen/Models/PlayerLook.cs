namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>
/// A player figure's colours and costume. Colours are linear RGB 0–1. Hair is "short",
/// "ponytail" or "pigtails"; Hat is "none", "witch" or "beanie"; Top is "hoodie", "dress" or "coat".
/// </summary>
internal sealed record PlayerLook(
    string Id,
    (float R, float G, float B) Skin,
    (float R, float G, float B) Hair,
    (float R, float G, float B) TopColour,
    (float R, float G, float B) Legs,
    (float R, float G, float B) Shoes,
    string HairStyle,
    string Hat,
    string Top)
{
    public static IReadOnlyList<PlayerLook> All { get; } =
    [
        new("Boy1", (0.96f, 0.78f, 0.62f), (0.40f, 0.24f, 0.12f), (0.22f, 0.42f, 0.85f), (0.15f, 0.15f, 0.22f), (0.55f, 0.30f, 0.15f), "short", "none", "hoodie"),
        new("Girl1", (0.98f, 0.82f, 0.70f), (0.85f, 0.45f, 0.15f), (0.50f, 0.25f, 0.70f), (0.12f, 0.10f, 0.15f), (0.10f, 0.08f, 0.10f), "ponytail", "witch", "dress"),
        new("Boy2", (0.55f, 0.36f, 0.24f), (0.08f, 0.06f, 0.05f), (0.25f, 0.60f, 0.30f), (0.30f, 0.25f, 0.20f), (0.85f, 0.85f, 0.88f), "short", "beanie", "hoodie"),
        new("Girl2", (0.80f, 0.60f, 0.45f), (0.15f, 0.10f, 0.08f), (0.85f, 0.22f, 0.20f), (0.20f, 0.20f, 0.30f), (0.35f, 0.20f, 0.12f), "pigtails", "none", "coat"),
    ];
}
