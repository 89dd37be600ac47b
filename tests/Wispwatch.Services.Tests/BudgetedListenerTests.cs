/*
 * Exercises the listener that limits open sockets, without any network. Each test wraps a fake
 * transport in a BudgetedListener with a small SocketBudget, queues clients by hand and then
 * accepts through the listener. Comparing the transport's Accepted count with the budget's Taken
 * count shows whether an accept was held back by the budget or went on to the transport. A null
 * connection means that listening has ended.
 */
using System.Net;
using System.Threading.Channels;
using Microsoft.AspNetCore.Connections;
using Wispwatch.Services.Hosting;

namespace Wispwatch.Services.Tests;

/// <summary>
/// The listener's budget of sockets, against a transport whose clients the test lets in one at a time: nothing is
/// accepted while every place is held, a closed connection makes room, and unbinding ends an accept that waits.
/// </summary>
public sealed class BudgetedListenerTests
{
    /// <summary>
    /// Bounds each wait, so that an accept which never ends fails the test with a timeout instead
    /// of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>A transport with a queue of clients that have connected and not yet been accepted.</summary>
    private sealed class QueuedTransport : IConnectionListener
    {
        /// <summary>
        /// Unbounded, so writing never waits or fails for lack of room. A null entry marks the end
        /// of listening.
        /// </summary>
        private readonly Channel<ConnectionContext?> _waiting = Channel.CreateUnbounded<ConnectionContext?>();
        /// <summary>
        /// Counts real connections only, not the closing null. It is a field because Interlocked
        /// needs a reference to it.
        /// </summary>
        public int Accepted;
        public EndPoint EndPoint { get; } = new IPEndPoint(IPAddress.Loopback, 1);
        public void Connect(int clients)
        {
            for (int i = 0; i < clients; i++) _waiting.Writer.TryWrite(new DefaultConnectionContext());
        }
        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            var next = await _waiting.Reader.ReadAsync(cancellationToken);
            if (next != null) Interlocked.Increment(ref Accepted);
            return next;
        }
        /// <summary>
        /// The null queues behind clients already waiting and ends a single accept; a further one
        /// would wait again.
        /// </summary>
        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            _waiting.Writer.TryWrite(null);
            return ValueTask.CompletedTask;
        }
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    [Fact]
    public async Task Nothing_is_accepted_while_every_place_is_held_and_a_closed_connection_makes_room()
    {
        var transport = new QueuedTransport();
        var budget = new SocketBudget(3);
        await using var listener = new BudgetedListener(transport, budget);
        transport.Connect(5);

        var held = new List<ConnectionContext>();
        for (int i = 0; i < 3; i++) held.Add((await listener.AcceptAsync().AsTask().WaitAsync(Patience))!);
        // Not awaited, since it is expected to stay pending: two clients are still queued, but all
        // three places are taken.
        var fourth = listener.AcceptAsync().AsTask();

        // A free place would let the accept go straight on to the transport, whose client is already waiting.
        Assert.False(fourth.IsCompleted, "a fourth connection was accepted with three held");
        Assert.Equal(3, transport.Accepted);

        await held[1].DisposeAsync();
        Assert.NotNull(await fourth.WaitAsync(Patience));
        Assert.Equal(4, transport.Accepted);
        // One place came back and the fourth connection took it: 3 - 1 + 1.
        Assert.Equal(3, budget.Taken);
    }

    [Fact]
    public async Task A_connection_disposed_twice_gives_back_one_place()
    {
        var transport = new QueuedTransport();
        var budget = new SocketBudget(2);
        await using var listener = new BudgetedListener(transport, budget);
        transport.Connect(2);
        var first = (await listener.AcceptAsync().AsTask().WaitAsync(Patience))!;
        await listener.AcceptAsync().AsTask().WaitAsync(Patience);

        await first.DisposeAsync();
        await first.DisposeAsync();

        // Two places were taken and one connection is still open. Counting the second dispose as
        // well would give 0 and let in more sockets than the budget allows.
        Assert.Equal(1, budget.Taken);
    }

    [Fact]
    public async Task Unbinding_ends_an_accept_that_waits_for_a_place()
    {
        var transport = new QueuedTransport();
        var budget = new SocketBudget(1);
        await using var listener = new BudgetedListener(transport, budget);
        transport.Connect(2);
        await listener.AcceptAsync().AsTask().WaitAsync(Patience);
        // This accept waits for the budget and has not reached the transport, so the listener
        // itself has to end it on unbinding.
        var waiting = listener.AcceptAsync().AsTask();

        await listener.UnbindAsync();

        Assert.Null(await waiting.WaitAsync(Patience));
        // The second client is still queued: the waiting accept ended without taking it.
        Assert.Equal(1, transport.Accepted);
    }

    [Fact]
    public async Task An_accept_that_ends_without_a_connection_gives_its_place_back()
    {
        var transport = new QueuedTransport();
        var budget = new SocketBudget(1);
        await using var listener = new BudgetedListener(transport, budget);

        // Unbinds the transport directly, not the listener, so the accept below gets a free place
        // first and only then learns that there is no connection.
        await transport.UnbindAsync();

        Assert.Null(await listener.AcceptAsync().AsTask().WaitAsync(Patience));
        // A place kept here would be lost for good, as there is no connection whose disposal could
        // return it.
        Assert.Equal(0, budget.Taken);
    }
}
