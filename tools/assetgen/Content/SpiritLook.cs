namespace Wispwatch.Tools.AssetGen.Content;

/// <summary>
/// How an area's spirit looks: its body and glow colours (0–1 RGB) and the little feature
/// that tells it apart. Feature is one of "plain", "hat", "horns", "ears", "crown", "scarf".
/// </summary>
internal sealed record SpiritLook(string Model, (float R, float G, float B) Body, (float R, float G, float B) Glow, string Feature);
