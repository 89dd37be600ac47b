using System.Numerics;
using System.Reflection;

namespace Wispwatch.Platform;

/// <summary>
/// Plays named states (one per <see cref="AnimationClip"/>) on the transforms below its object, advanced once per frame
/// after the late updates by the host's <see cref="AnimationSystem"/> (not while the app is paused).
/// <para>Time: a state's elapsed time grows by frame time × <see cref="Speed"/>; <see cref="NormalisedTime"/> is elapsed
/// time over the clip's length, so 2.5 means two loops done and half of the third. A looping clip wraps, another holds
/// its last pose.</para>
/// <para><see cref="CrossFade"/> blends from the current pose to the new state over a fraction of the current state's
/// length; during the fade both states advance. Every property that any state animates is written each frame: a node
/// property the playing state does not key is put back to its pose at the time the animator first ran.</para>
/// <para>Before anything is played, the first frame enters <see cref="DefaultState"/> (the first state added, unless set).</para>
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<(Type, string), MethodInfo?> _eventMethods = new();
    private Dictionary<(Component, string), Action?> _eventCalls = new();
    private List<Component> _called = new();
    private List<AnimationClip> _clips = new();
    private List<Slot>? _slots;
    private Dictionary<AnimationClip, int[]>? _channelSlots;
    private AnimationClip? _current, _next;
    private float _elapsed, _nextElapsed, _transitionElapsed, _transitionLength;
    private string? _defaultState;

    private sealed class Slot
    {
        public required Transform Transform;
        public Vector3 RestPosition, RestScale;
        public Quaternion RestRotation;
        public bool Position, Rotation, Scale;
    }

    /// <summary>The states' clips, in the order added.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;
    /// <summary>The states' names, in the order added.</summary>
    public IEnumerable<string> StateNames => _clips.Select(c => c.Name);
    /// <summary>Playback speed factor (1 normal, 0 holds); not negative.</summary>
    public float Speed { get => _speed; set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; }
    private float _speed = 1f;

    /// <summary>The state entered on the first frame when nothing was played; the first state added unless set.</summary>
    public string? DefaultState { get => _defaultState ?? _clips.FirstOrDefault()?.Name; set => _defaultState = value; }

    /// <summary>The playing state (the one being faded out during a cross-fade), or null before any.</summary>
    public string? CurrentStateName => _current?.Name;
    /// <summary>The state being faded in, or null.</summary>
    public string? NextStateName => _next?.Name;
    /// <summary>True during a cross-fade.</summary>
    public bool IsInTransition => _next != null;
    /// <summary>Progress of the cross-fade, 0..1 (0 when none).</summary>
    public float TransitionProgress => _next == null ? 0f : _transitionLength <= 0f ? 1f : Math.Clamp(_transitionElapsed / _transitionLength, 0f, 1f);
    /// <summary>Seconds played in the current state.</summary>
    public float StateTime => _elapsed;
    /// <summary>Elapsed time of the current state over its length (0 for a zero-length state).</summary>
    public float NormalisedTime => _current is { Length: > 0f } c ? _elapsed / c.Length : 0f;

    /// <summary>Adds a state named after the clip. Throws <see cref="ArgumentException"/> when a state of that name exists.</summary>
    public void AddState(AnimationClip clip)
    {
        if (HasState(clip.Name)) throw new ArgumentException($"animator already has a state \"{clip.Name}\"", nameof(clip));
        _clips.Add(clip);
        _channelSlots = null;
        _slots = null;
    }

    /// <summary>True when a state of that name exists.</summary>
    public bool HasState(string state) => Find(state) != null;

    /// <summary>
    /// Jumps to <paramref name="state"/> at once, at <paramref name="normalisedTime"/> (fraction of its length), ending any
    /// cross-fade. An unknown state is reported in the log and changes nothing.
    /// </summary>
    public void Play(string state, float normalisedTime = 0f)
    {
        var clip = FindOrReport(state);
        if (clip == null) return;
        _current = clip;
        _elapsed = normalisedTime * clip.Length;
        _next = null;
        _transitionElapsed = _transitionLength = 0f;
        Apply();
    }

    /// <summary>
    /// Blends into <paramref name="state"/> over <paramref name="normalisedTransition"/> × the current state's length
    /// (0.1 = a tenth of it); the new state starts at <paramref name="normalisedTimeOffset"/> of its length. With nothing
    /// playing it plays the state at once. Fading into the state already playing (and not leaving) changes nothing; a fade
    /// started during another continues from the state being faded in. An unknown state is reported and changes nothing.
    /// </summary>
    public void CrossFade(string state, float normalisedTransition, float normalisedTimeOffset = 0f)
    {
        var clip = FindOrReport(state);
        if (clip == null) return;
        if (_current == null) { Play(state, normalisedTimeOffset); return; }
        if (_next == null && _current == clip) return;
        if (_next != null)
        {
            if (_next == clip) return;
            _current = _next;
            _elapsed = _nextElapsed;
        }
        _next = clip;
        _nextElapsed = normalisedTimeOffset * clip.Length;
        _transitionElapsed = 0f;
        _transitionLength = MathF.Max(0f, normalisedTransition) * _current.Length;
        if (_transitionLength <= 0f) Finish();
        Apply();
    }

    /// <summary>Advances playback by <paramref name="seconds"/> of game time and poses the nodes; the host calls it once per frame.</summary>
    public void Advance(float seconds)
    {
        if (_current == null)
        {
            if (DefaultState is not { } d || Find(d) is not { } clip) return;
            _current = clip;
            _elapsed = 0f;
        }
        float step = MathF.Max(0f, seconds) * _speed;
        float before = _elapsed;
        _elapsed += step;
        if (_next == null) FireEvents(_current, before, _elapsed);
        else
        {
            float nb = _nextElapsed;
            _nextElapsed += step;
            FireEvents(_next, nb, _nextElapsed);
            _transitionElapsed += step;
            if (_transitionElapsed >= _transitionLength) Finish();
        }
        Apply();
    }

    private void Finish()
    {
        _current = _next!;
        _elapsed = _nextElapsed;
        _next = null;
        _transitionElapsed = _transitionLength = 0f;
    }

    private void Apply()
    {
        if (_current == null || SceneObject == null) return;
        Bind();
        var slots = _slots!;
        Span<(Vector3 P, Quaternion R, Vector3 S)> a = slots.Count <= 64 ? stackalloc (Vector3, Quaternion, Vector3)[slots.Count] : new (Vector3, Quaternion, Vector3)[slots.Count];
        Pose(_current, _elapsed, a);
        if (_next != null)
        {
            Span<(Vector3 P, Quaternion R, Vector3 S)> b = slots.Count <= 64 ? stackalloc (Vector3, Quaternion, Vector3)[slots.Count] : new (Vector3, Quaternion, Vector3)[slots.Count];
            Pose(_next, _nextElapsed, b);
            float w = TransitionProgress;
            for (int i = 0; i < a.Length; i++)
                a[i] = (Vector3.Lerp(a[i].P, b[i].P, w), Rotations.SlerpUnclamped(a[i].R, b[i].R, w), Vector3.Lerp(a[i].S, b[i].S, w));
        }
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.Position) s.Transform.LocalPosition = a[i].P;
            if (s.Rotation) s.Transform.LocalRotation = a[i].R;
            if (s.Scale) s.Transform.LocalScale = a[i].S;
        }
    }

    private void Pose(AnimationClip clip, float elapsed, Span<(Vector3 P, Quaternion R, Vector3 S)> pose)
    {
        var slots = _slots!;
        for (int i = 0; i < slots.Count; i++) pose[i] = (slots[i].RestPosition, slots[i].RestRotation, slots[i].RestScale);
        float t = clip.LocalTime(elapsed);
        var map = _channelSlots![clip];
        for (int c = 0; c < clip.Channels.Count; c++)
        {
            int slot = map[c];
            if (slot < 0) continue;
            var ch = clip.Channels[c];
            var v = ch.Sample(t);
            switch (ch.Property)
            {
                case AnimatedProperty.Position: pose[slot].P = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Rotation: pose[slot].R = AnimationChannel.AsQuaternion(v); break;
                case AnimatedProperty.Scale: pose[slot].S = new Vector3(v.X, v.Y, v.Z); break;
            }
        }
    }

    private void Bind()
    {
        if (_slots != null && _channelSlots != null) return;
        _slots = new List<Slot>();
        _channelSlots = new Dictionary<AnimationClip, int[]>(ReferenceEqualityComparer.Instance);
        var byTransform = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        foreach (var clip in _clips)
        {
            var map = new int[clip.Channels.Count];
            for (int c = 0; c < map.Length; c++)
            {
                var ch = clip.Channels[c];
                var node = Resolve(ch.NodePath);
                if (node == null) { map[c] = -1; continue; }
                if (!byTransform.TryGetValue(node.Transform, out int slot))
                {
                    var t = node.Transform;
                    slot = _slots.Count;
                    _slots.Add(new Slot { Transform = t, RestPosition = t.LocalPosition, RestRotation = t.LocalRotation, RestScale = t.LocalScale });
                    byTransform[t] = slot;
                }
                var s = _slots[slot];
                switch (ch.Property)
                {
                    case AnimatedProperty.Position: s.Position = true; break;
                    case AnimatedProperty.Rotation: s.Rotation = true; break;
                    case AnimatedProperty.Scale: s.Scale = true; break;
                }
                map[c] = slot;
            }
            _channelSlots[clip] = map;
        }
    }

    private SceneObject? Resolve(int[] path)
    {
        var node = SceneObject;
        foreach (int i in path)
        {
            if ((uint)i >= (uint)node.Children.Count) return null;
            node = node.Children[i];
        }
        return node;
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        if (clip.Events.Count == 0 || to <= from) return;
        float len = clip.Length;
        if (len <= 0f || !clip.Loop)
        {
            // Elapsed time keeps growing past the end, so an event at (or beyond) the end fires in exactly one frame.
            // Walked by index: a foreach over the read-only list would box its enumerator on every frame.
            var events = clip.Events;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                float t = Math.Clamp(e.Time, 0f, MathF.Max(len, 0f));
                if (t >= from && t < to) Call(e.FunctionName);
            }
            return;
        }
        int first = (int)MathF.Floor(from / len), last = (int)MathF.Floor(to / len);
        if (last - first > 100) first = last - 100;
        for (int k = first; k <= last; k++)
        {
            float lo = MathF.Max(from - k * len, 0f), hi = MathF.Min(to - k * len, len);
            var events = clip.Events;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                float t = e.Time >= len || e.Time < 0f ? 0f : e.Time; // the end of a loop is the start of the next round
                if (t >= lo && t < hi) Call(e.FunctionName);
            }
        }
    }

    private void Call(string function)
    {
        // The calls are made on a copy of the component list (a call may add or remove components), kept for reuse, and
        // through delegates made once per component and function: events fire in steady play, which allocates nothing.
        var called = _called;
        called.Clear();
        foreach (var component in SceneObject.Components) called.Add(component);
        for (int i = 0; i < called.Count; i++)
        {
            var component = called[i];
            if (!component.IsActiveAndEnabled && component.Screen != null) continue;
            var key = (component, function);
            if (!_eventCalls.TryGetValue(key, out var call))
                _eventCalls[key] = call = EventCall(component, function);
            if (call == null) continue;
            try { call(); }
            catch (Exception e) when (component.Host is { } host && e is not OutOfMemoryException) { host.ComponentFailed(component, $"the animation event {function}", e); }
        }
        called.Clear();
    }

    private Action? EventCall(Component component, string function)
    {
        var type = component.GetType();
        if (!_eventMethods.TryGetValue((type, function), out var method))
            _eventMethods[(type, function)] = method = type.GetMethod(function, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is { ReturnType: var r } && r == typeof(void) ? method.CreateDelegate<Action>(component)
            : method == null ? null : () => method.Invoke(component, null);
    }

    private AnimationClip? Find(string state)
    {
        foreach (var c in _clips) if (c.Name == state) return c;
        return null;
    }

    private AnimationClip? FindOrReport(string state)
    {
        var clip = Find(state);
        if (clip == null) SceneObject?.Host?.Log.Warning($"animator on '{SceneObject.Name}' has no state \"{state}\" (states: {string.Join(", ", StateNames)})");
        return clip;
    }

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (Animator)base.CloneInto();
        copy._clips = new List<AnimationClip>(_clips);
        copy._slots = null;
        copy._channelSlots = null;
        copy._eventMethods = new();
        copy._eventCalls = new();
        copy._called = new();
        return copy;
    }
}
