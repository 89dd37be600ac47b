/// <summary>
/// Entering an area's prize draw. This edition sends no entry anywhere: the draw is run by the event's organisers from
/// the offers claimed with sponsors' codes, so there is nothing for the game to build, send or keep.
/// </summary>
public static class DrawEntry
{
    /// <summary>
    /// Enters the draw of the area <paramref name="locationID"/> (its <c>LocationID</c>, any text, none allowed) and answers
    /// what the player is to be shown about it: always the empty text here, and nothing is stored or sent.
    /// </summary>
    public static string EnterDraw(string? locationID) => "";
}
