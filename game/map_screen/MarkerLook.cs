/// <summary>How a marker's card shows on the map.</summary>
public enum MarkerLook
{
    /// <summary>The whole card: picture and title.</summary>
    Card,
    /// <summary>A small pin with the picture alone, where the whole card would cover something of more weight.</summary>
    Pin,
    /// <summary>Not drawn: the marker's point is off the screen or under a shown interface part.</summary>
    Hidden,
}
