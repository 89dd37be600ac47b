namespace Wispwatch.Services.Hosting;

/// <summary>
/// The number of accepted sockets a listener may hold at once, each an open file of the process. A socket takes a place
/// before it is accepted and gives it back once it is closed; while every place is taken nothing more is accepted, and
/// new connections wait in the system's queue of the listening socket, which costs the process no file.
/// </summary>
internal sealed class SocketBudget(int places)
{
    private readonly SemaphoreSlim _free = new(places, places);

    /// <summary>Places the budget has (at least 1).</summary>
    public int Places { get; } = places;

    /// <summary>Places taken now.</summary>
    public int Taken => Places - _free.CurrentCount;

    /// <summary>Waits for a free place and takes it.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancellationToken"/> was cancelled first.</exception>
    public Task TakeAsync(CancellationToken cancellationToken) => _free.WaitAsync(cancellationToken);

    /// <summary>Gives back a place taken by <see cref="TakeAsync"/>.</summary>
    public void Give() => _free.Release();
}
