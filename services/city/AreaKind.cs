namespace Wispwatch.City;

/// <summary>What an open area of the city is.</summary>
public enum AreaKind
{
    /// <summary>Grass and trees.</summary>
    Park,

    /// <summary>A paved public square.</summary>
    Square,

    /// <summary>A churchyard with graves.</summary>
    Cemetery,
}
