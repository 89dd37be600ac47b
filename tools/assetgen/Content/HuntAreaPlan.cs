using Wispwatch.Tools.AssetGen.City;
using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.Content;

/// <summary>One hunt area with everything the content file, its pictures and its sounds need.</summary>
internal sealed record HuntAreaPlan
{
    public required string Id { get; init; }
    public required string Title { get; init; }
    public required IReadOnlyList<P2> Outline { get; init; }
    public required ArPointPlan Spirit { get; init; }
    public required IReadOnlyList<ArPointPlan> Decorations { get; init; }
    public required IReadOnlyList<Building> Occlusions { get; init; }
    /// <summary>Business id of the sponsor; its logo is the sponsor logo and the offer image.</summary>
    public required string Sponsor { get; init; }
    public required string Prize { get; init; }
    public required string OfferCode { get; init; }
    public required string PrizeText { get; init; }
    public required string OfferText { get; init; }
    /// <summary>What the spoken introduction says.</summary>
    public required string IntroSpeech { get; init; }
    /// <summary>The spirit's glow colour, also used for the area's thumbnail.</summary>
    public required SpiritLook Look { get; init; }

    public string IntroClip => "Intro_" + Id;
}
