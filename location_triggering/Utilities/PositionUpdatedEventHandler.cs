namespace LocationTriggering.Utilities;

/// <summary>Handles the end of a listener's update for a position.</summary>
/// <param name="sender">The <see cref="LocationListener{T}"/>.</param>
/// <param name="e">The position and the time.</param>
public delegate void PositionUpdatedEventHandler(object sender, PositionUpdatedEventArgs e);
