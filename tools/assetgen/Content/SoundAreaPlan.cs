using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.Content;

/// <summary>A place that plays a clip when the player walks in.</summary>
internal sealed record SoundAreaPlan(string Id, string Sound, IReadOnlyList<P2> Outline);
