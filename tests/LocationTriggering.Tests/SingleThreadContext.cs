using System.Collections.Concurrent;

namespace LocationTriggering.Tests;

/// <summary>
/// A synchronization context served by one dedicated thread, as a game's main loop would serve its
/// queue of pending work. Errors thrown by posted work are kept, not lost.
/// </summary>
internal sealed class SingleThreadContext : SynchronizationContext, IDisposable
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Thread _thread;

    public SingleThreadContext()
    {
        _thread = new Thread(Serve) { IsBackground = true, Name = "test main loop" };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    public ConcurrentQueue<Exception> Errors { get; } = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        Run(() => d(state));
    }

    /// <summary>Runs <paramref name="action"/> on the context's thread and waits for it; its error is rethrown here.</summary>
    public void Run(Action action)
    {
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        _queue.Add((_ =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        }, null));
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "the context thread did not run the work");
        if (error is not null)
        {
            throw new AggregateException(error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
        _queue.Dispose();
    }

    private void Serve()
    {
        SetSynchronizationContext(this);
        foreach (var (callback, state) in _queue.GetConsumingEnumerable())
        {
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                Errors.Enqueue(e);
            }
        }
    }
}
