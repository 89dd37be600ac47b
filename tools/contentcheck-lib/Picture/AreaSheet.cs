namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>What one page of the walk sheet says of a hunt area.</summary>
internal sealed record AreaSheet(string Id, string Title, string OfferText, string OfferCode, byte[] CloseUp, IReadOnlyList<ContentBreak> Problems);
