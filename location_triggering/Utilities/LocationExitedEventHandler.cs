namespace LocationTriggering.Utilities;

/// <summary>Handles the position leaving a trigger.</summary>
/// <typeparam name="T">The kind of trigger watched.</typeparam>
/// <param name="sender">The <see cref="LocationListener{T}"/>.</param>
/// <param name="e">The trigger and the position.</param>
public delegate void LocationExitedEventHandler<T>(object sender, LocationUpdatedEventArgs<T> e)
    where T : LocationTrigger;
