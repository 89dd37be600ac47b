using LocationTriggering;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>A break of the content rules with the place on the map it belongs to.</summary>
internal sealed record PlacedBreak(ContentBreak Break, MapCoordinate Place);
