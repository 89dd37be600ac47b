namespace LocationTriggering.Utilities;

/// <summary>Handles a change of one of a listener's sets of triggers.</summary>
/// <typeparam name="T">The kind of trigger watched.</typeparam>
/// <param name="sender">The <see cref="LocationListener{T}"/>.</param>
/// <param name="e">The change.</param>
public delegate void LocationTriggerEventHandler<T>(object sender, LocationTriggeredEventArgs<T> e)
    where T : LocationTrigger;
