using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.Content;

/// <summary>A spirit or decoration as it is written into the content: kind, model, sound and its points in local metres.</summary>
internal sealed record ArPointPlan(
    string Kind,
    string Model,
    string Sound,
    string GhoulType,
    IReadOnlyList<P2> Points,
    double Elevation = 0,
    double CaptureRange = 50,
    double VisibleRange = 50,
    double Speed = 1,
    double Facing = -1,
    double FallbackRadius = 20,
    double Scale = 1);
