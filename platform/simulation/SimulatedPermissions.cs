namespace Wispwatch.Platform;

/// <summary>
/// The simulated runtime permissions with the system-like prompt. <see cref="Request"/> of a permission that is not
/// granted puts a prompt up (<see cref="PendingPrompt"/>); the player answers it with <see cref="Answer"/>. While a prompt is up
/// the app has lost focus, as on a phone. A refused permission is not asked again, as a phone stops asking once the player
/// has said no; the app's settings page changes a permission directly with <see cref="Set"/>. Every decision is told to
/// <see cref="Decided"/>, so the phone's profile can keep it across launches (<see cref="Restore"/>).
/// </summary>
public sealed class SimulatedPermissions : IPermissionService
{
    private readonly Dictionary<string, bool> _granted = new(StringComparer.Ordinal);
    private readonly Queue<string> _prompts = new();

    /// <summary>Raised when a prompt goes up or is answered (focus changes for the app).</summary>
    public event Action? PromptChanged;

    /// <summary>Raised after a permission was answered or set, with every decision so far.</summary>
    public event Action<IReadOnlyDictionary<string, bool>>? Decided;

    /// <inheritdoc />
    public bool IsGranted(string permission) => _granted.TryGetValue(permission, out var g) && g;

    /// <summary>True when the permission has been answered or set at least once.</summary>
    public bool WasDecided(string permission) => _granted.ContainsKey(permission);

    /// <inheritdoc />
    public bool IsAsking(string permission) => _prompts.Contains(permission);

    /// <inheritdoc />
    public void Request(string permission)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        if (WasDecided(permission) || _prompts.Contains(permission)) return;
        _prompts.Enqueue(permission);
        RequestCount++;
        PromptChanged?.Invoke();
    }

    /// <summary>Number of requests that put a prompt up.</summary>
    public int RequestCount { get; private set; }

    /// <summary>The permission whose prompt is showing, or null.</summary>
    public string? PendingPrompt => _prompts.Count > 0 ? _prompts.Peek() : null;

    /// <summary>Answers the showing prompt: Allow (true) or Deny (false). Throws when no prompt is up.</summary>
    public void Answer(bool allow)
    {
        if (_prompts.Count == 0) throw new InvalidOperationException("no permission prompt is showing");
        _granted[_prompts.Dequeue()] = allow;
        PromptChanged?.Invoke();
        Decided?.Invoke(_granted);
    }

    /// <summary>Sets a permission from the app's settings page (or a test's set-up).</summary>
    public void Set(string permission, bool granted)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        if (_granted.TryGetValue(permission, out var was) && was == granted) return;
        _granted[permission] = granted;
        Decided?.Invoke(_granted);
    }

    /// <summary>
    /// Forgets the decision on a permission (the settings page's "ask every time"): the next request asks again.
    /// </summary>
    public void Forget(string permission)
    {
        if (!_granted.Remove(permission)) return;
        Decided?.Invoke(_granted);
    }

    /// <summary>Puts back decisions kept from an earlier launch (tells no one: nothing changed for the player).</summary>
    public void Restore(IReadOnlyDictionary<string, bool> decisions)
    {
        foreach (var (permission, granted) in decisions)
            if (!string.IsNullOrEmpty(permission)) _granted[permission] = granted;
    }

    /// <summary>Every permission decided so far with its state.</summary>
    public IReadOnlyDictionary<string, bool> States => _granted;
}
