using System;

namespace LocationTriggering.Utilities;

/// <summary>What a <see cref="LocationListener{T}"/> announces when one trigger starts or stops containing the position.</summary>
/// <typeparam name="T">The kind of trigger watched.</typeparam>
public record LocationUpdatedEventArgs<T>
    where T : LocationTrigger
{
    /// <summary>The local date and time at which the record was made.</summary>
    public DateTime TimeTriggered { get; set; }

    /// <summary>The position that was entered into or exited from the trigger.</summary>
    public MapCoordinate? GPSPosition { get; set; }

    /// <summary>The trigger entered or exited.</summary>
    public T? Location { get; set; }
}
