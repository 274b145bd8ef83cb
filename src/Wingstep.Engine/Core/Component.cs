using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Wingstep.Engine.Input;
using Wingstep.Engine.Physics;
using Wingstep.Engine.Routines;
using Wingstep.Engine.Timing;

namespace Wingstep.Engine.Core;

/// <summary>
/// Behaviour attached to a game object. The world calls the hooks in this order over an object's life:
/// <see cref="OnCreated"/> when added (or copied from a template), <see cref="OnEnabled"/>/<see cref="OnDisabled"/>
/// whenever it becomes active and enabled or stops being so, <see cref="OnStarted"/> once before its first
/// frame, then each frame <see cref="OnFixedStep"/> (zero or more times), <see cref="OnUpdate"/>,
/// <see cref="OnLateUpdate"/>, and finally <see cref="OnDestroyed"/>. Contact, trigger and left-view hooks
/// come from physics and the view test. Templates' components receive no hooks.
/// </summary>
public abstract class Component
{
    // Boxed: a map to the enum itself would be compiled at run time, while the first scene loads, as the
    // precompiled image cannot hold the collection's code over this assembly's types.
    private static readonly ConcurrentDictionary<Type, StrongBox<FrameHooks>> HooksByType = new();

    private bool _enabled = true;
    private bool _destroyed;

    private GameObject _gameObject = null!;
    // The object's transform, kept here too: frame passes over thousands of components read it one hop sooner.
    private Transform _transform = null!;

    public GameObject GameObject
    {
        get => _gameObject;
        internal set
        {
            _gameObject = value;
            _transform = value.Transform;
        }
    }

    public Transform Transform => _transform;

    public World World => GameObject.World;

    public GameTime Time => GameObject.World.Time;

    public GameRandom Random => GameObject.World.Random;

    public InputState Input => GameObject.World.Input;

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            if (_destroyed == value) return;
            _destroyed = value;
            World.StructureChanged();
        }
    }

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool Exists => !IsDestroyed && !GameObject.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.RefreshEnabled(this);
        }
    }

    /// <summary>Active and enabled: the state in which it receives per-frame hooks.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool EnabledState { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    // Which per-frame hooks this component's type overrides; set when it joins the world.
    internal FrameHooks Hooks { get; private set; }

    internal void FindOverriddenHooks() => Hooks = HooksByType.GetOrAdd(GetType(), static type => new StrongBox<FrameHooks>(
        (Overrides(type, nameof(OnFixedStep)) ? FrameHooks.Fixed : FrameHooks.None)
        | (Overrides(type, nameof(OnUpdate)) ? FrameHooks.Update : FrameHooks.None)
        | (Overrides(type, nameof(OnLateUpdate)) ? FrameHooks.Late : FrameHooks.None)
        | (Overrides(type, nameof(OnLeftView)) ? FrameHooks.LeftView : FrameHooks.None))).Value;

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!.DeclaringType != typeof(Component);

    internal Component CloneForCopy()
    {
        var clone = (Component)MemberwiseClone();
        clone.IsDestroyed = false;
        clone.EnabledState = false;
        clone.Started = false;
        clone.StartQueued = false;
        return clone;
    }

    /// <summary>Starts a timed routine on this component; it runs up to its first wait before returning.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, unless this object goes first.</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(Delayed(action, delaySeconds));

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnStarted() { }

    protected internal virtual void OnFixedStep() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>Raised on a renderer's object when no camera sees it any longer (visible → not visible).</summary>
    protected internal virtual void OnLeftView() { }

    protected internal virtual void OnContactBegan(Contact contact) { }

    protected internal virtual void OnTriggerEntered(Collider other) { }

    /// <summary>Called on the copy after <see cref="World.Instantiate"/> has copied every field, before any hook.</summary>
    protected internal virtual void OnCopied(Component source) { }

    private static IEnumerator<Wait> Delayed(Action action, float delaySeconds)
    {
        yield return Wait.Seconds(delaySeconds);
        action();
    }
}
