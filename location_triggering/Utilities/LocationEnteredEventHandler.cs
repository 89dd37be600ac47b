namespace LocationTriggering.Utilities;

/// <summary>Handles the position entering a trigger.</summary>
/// <typeparam name="T">The kind of trigger watched.</typeparam>
/// <param name="sender">The <see cref="LocationListener{T}"/>.</param>
/// <param name="e">The trigger and the position.</param>
public delegate void LocationEnteredEventHandler<T>(object sender, LocationUpdatedEventArgs<T> e)
    where T : LocationTrigger;
