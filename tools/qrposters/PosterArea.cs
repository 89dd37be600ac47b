namespace Wispwatch.Tools.QrPosters;

/// <summary>What one poster shows: a hunt area's sponsor, name, offer, QR text and typed code.</summary>
/// <param name="Id">The area's id; the poster's file is named after it.</param>
/// <param name="Title">The area's name.</param>
/// <param name="OfferText">The sponsor's offer, or empty.</param>
/// <param name="OfferCode">The code a player types instead of scanning, or empty when the area has none.</param>
/// <param name="Logo">The sponsor's logo as PNG bytes, or null when the content names none or it is missing.</param>
/// <param name="QrText">The text of the QR code: the area id's code.</param>
internal sealed record PosterArea(string Id, string Title, string OfferText, string OfferCode, byte[]? Logo, string QrText);
