namespace Wispwatch.Platform;

/// <summary>
/// A list the engine keeps between frames and fills again when what it lists changes (objects shown or hidden,
/// cameras or canvases coming and going). Whoever asked for it may walk what they were given until the end of the frame
/// they asked in, even while a call in that walk changes the tree, so a refill never touches a list handed out in the
/// current frame: it goes into a list put aside in an earlier frame, and only when there is none into a new one. A screen
/// that shows and hides its objects as it plays therefore swaps between a few lists and allocates nothing once they have
/// grown to its size.
/// </summary>
internal sealed class KeptList<T>
{
    // Lists put aside and the frame each was put aside in. More than one is needed only when a list changes more than
    // once in a frame; a few cover what screens do, and any beyond are left to the collector.
    private const int MostSpares = 3;
    private readonly ReadOnlyItems<T>?[] _spares = new ReadOnlyItems<T>?[MostSpares];
    private readonly long[] _setAsideIn = new long[MostSpares];

    /// <summary>The list as last filled (empty before the first fill). Do not change it.</summary>
    public ReadOnlyItems<T> Current { get; private set; } = new(new List<T>());

    /// <summary>
    /// Moves on with every fill, so a reader that kept something worked out from the list can tell whether the list was
    /// filled again since, which the list's identity no longer says.
    /// </summary>
    public int Fills { get; private set; }

    /// <summary>
    /// An empty list to fill, which nobody who asked during <paramref name="frame"/> is walking. Fill it and hand it to
    /// <see cref="Keep"/> before asking for another.
    /// </summary>
    public List<T> Refill(long frame)
    {
        for (int i = 0; i < MostSpares; i++)
        {
            if (_spares[i] is not { } spare || _setAsideIn[i] >= frame) continue;
            _spares[i] = null;
            var items = spare.Items;
            items.Clear();
            _pending = spare;
            return items;
        }
        var fresh = new List<T>(Math.Max(16, Current.Count));
        _pending = new ReadOnlyItems<T>(fresh);
        return fresh;
    }

    private ReadOnlyItems<T>? _pending;

    /// <summary>Makes the list filled since <see cref="Refill"/> the current one; the one it replaces is put aside.</summary>
    public ReadOnlyItems<T> Keep(long frame)
    {
        var filled = _pending ?? throw new InvalidOperationException("Keep without Refill");
        _pending = null;
        var old = Current;
        // The first fill happens as the screen opens: the list the next change fills is made there too, as large, rather
        // than grown from nothing in the middle of play.
        if (Fills == 0) old = new ReadOnlyItems<T>(new List<T>(filled.Items.Capacity));
        Current = filled;
        Fills++;
        for (int i = 0; i < MostSpares; i++)
        {
            if (_spares[i] != null) continue;
            _spares[i] = old;
            _setAsideIn[i] = frame;
            break;
        }
        return filled;
    }
}
