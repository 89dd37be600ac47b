using System;

namespace LocationTriggering.Indexing;

/// <summary>
/// Forwards the triggers' geometry changes to an index without keeping the index alive: a
/// collection that is dropped while its triggers live on (a former filtered collection, say) can
/// still be collected, and the observer unsubscribes itself at the next change it sees.
/// </summary>
internal sealed class GeometryObserver
{
    private readonly WeakReference<TriggerSpatialIndex> _target;

    public GeometryObserver(TriggerSpatialIndex target)
    {
        _target = new WeakReference<TriggerSpatialIndex>(target);
        Handler = OnGeometryChanged;
    }

    /// <summary>The one delegate subscribed to every watched trigger.</summary>
    public Action<LocationTrigger> Handler { get; }

    private void OnGeometryChanged(LocationTrigger trigger)
    {
        if (_target.TryGetTarget(out var index))
        {
            index.GeometryChanged(trigger);
        }
        else
        {
            trigger.GeometryChanged -= Handler;
        }
    }
}
