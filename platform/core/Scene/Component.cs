using System.Collections;

namespace Wispwatch.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, for a component of an active object in a running screen:
/// <list type="number">
/// <item><see cref="Awake"/> once, when it first becomes live (at screen load, when added, or when its object is first activated);</item>
/// <item><see cref="OnEnable"/> each time it becomes effectively enabled (its flag set and its object active in the hierarchy);</item>
/// <item><see cref="Start"/> once, at the beginning of the first frame in which it is enabled, before any <see cref="Update"/> of that frame;</item>
/// <item>every frame: <see cref="Update"/> for all components, then routines and repeating invocations resume, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnApplicationPause"/> and <see cref="OnApplicationFocus"/> when the app is paused, resumed, or gains or loses focus;</item>
/// <item><see cref="OnDisable"/> when it stops being effectively enabled, and <see cref="OnDestroy"/> once when destroyed
/// (its object destroyed, the component destroyed, or the screen unloaded).</item>
/// </list>
/// Within one call phase components run in tree order (depth first, parents before children), in the order they were added.
/// Routines and invocations of a component stop when its object becomes inactive or is destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to; null only before attachment.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The transform of the object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The host running this component's screen. Only valid while the component is in a running screen.</summary>
    public EngineHost Host => SceneObject.Host ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject?.Name}' is not in a running screen");

    /// <summary>The running screen, or null.</summary>
    public Screen? Screen => SceneObject.Screen;

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // A renderer's flag is read as it is drawn (a blinking eye switches one a few times a second), so switching it
            // changes no list; every other component's does.
            if (this is not Renderer) Screen?.TouchTree();
            Screen?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True when the flag is set and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    /// <summary>Called once when the component first becomes live.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Called each time the component becomes effectively enabled.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Called once before the first frame update.</summary>
    protected internal virtual void Start() { }
    /// <summary>Called every frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>Called every frame after all updates and routines.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Called when the app is paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>Called when the app gains (true) or loses (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }
    /// <summary>Called when the component stops being effectively enabled.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Called once when the component is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Makes a copy for <see cref="SceneObject.Clone"/>. The default copies every field member-wise; components that hold
    /// lists or other mutable state override it to copy them deeply.
    /// </summary>
    protected internal virtual Component CloneInto()
    {
        var copy = (Component)MemberwiseClone();
        copy.SceneObject = null!;
        copy.Awoken = copy.Started = copy.EnabledCalled = false;
        copy.IsDestroyed = false;
        return copy;
    }

    /// <summary>
    /// After a clone, replaces references to objects and components of the original tree with their copies.
    /// <paramref name="map"/> maps originals (scene objects, transforms, components) to copies.
    /// The default remaps every field whose value is a <see cref="SceneObject"/>, <see cref="Transform"/> or <see cref="Component"/>.
    /// </summary>
    protected internal virtual void RemapReferences(IReadOnlyDictionary<object, object> map)
    {
        for (var type = GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly) continue;
                var v = f.GetValue(this);
                if ((v is SceneObject || v is Transform || v is Component) && map.TryGetValue(v!, out var mapped)) f.SetValue(this, mapped);
            }
        }
    }

    /// <summary>Starts a routine on this component: an iterator that yields null (wait a frame), a wait instruction, or another iterator (run it to its end).</summary>
    public Routine StartRoutine(IEnumerator routine) => (Screen ?? throw new InvalidOperationException("not in a running screen")).Routines.Start(this, routine);

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine routine) => Screen?.Routines.Stop(routine);

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => Screen?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/> seconds, then every <paramref name="interval"/> seconds while the component lives.</summary>
    public void InvokeRepeating(Action action, float firstDelay, float interval) =>
        (Screen ?? throw new InvalidOperationException("not in a running screen")).Routines.Repeat(this, action, firstDelay, interval);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds.</summary>
    public void Invoke(Action action, float delay) =>
        (Screen ?? throw new InvalidOperationException("not in a running screen")).Routines.Repeat(this, action, delay, -1f);

    /// <summary>Cancels every repeating or delayed invocation of this component.</summary>
    public void CancelInvoke() => Screen?.Routines.CancelInvokes(this);

    /// <summary>Destroys this component alone (its object stays).</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed) return;
        if (Screen != null) Screen.DestroyComponent(this);
        else { IsDestroyed = true; SceneObject.RemoveComponent(this); }
    }
}
