using System.Numerics;
using Wingstep.Engine.Audio;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Physics;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Replay;
using Wingstep.Engine.Routines;
using Wingstep.Engine.Scenes;
using Wingstep.Engine.Storage;
using Wingstep.Engine.Timing;
using Wingstep.Engine.Ui;

namespace Wingstep.Engine.Core;

/// <summary>
/// The engine's context: every live object and component, the clocks, input, physics, routines, scenes, UI, audio,
/// preferences and platform services of one running game. The host calls <see cref="Step"/> once per frame; tests
/// do the same with a fixed clock.
/// </summary>
public sealed partial class World
{
    // A frame that took longer than this (a debugger pause, a slow first frame) is not caught up in physics.
    private const int MaxFixedStepsPerFrame = 10;

    private readonly List<GameObject> _roots = [];
    private readonly List<Component> _components = [];
    // The components whose type overrides each per-frame hook, in the order of _components.
    private readonly List<Component> _fixedHooks = [];
    private readonly List<Component> _updateHooks = [];
    private readonly List<Component> _lateHooks = [];
    private List<Component> _startQueue = [];
    private List<Component> _startQueueSpare = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<(GameObject Target, double At)> _delayedDestroys = [];
    private readonly List<(PooledObject Target, double At)> _delayedReleases = [];
    private double _fixedAccumulator;
    private bool _componentsRemoved;
    private IPreferenceStore _preferences = new MemoryPreferenceStore();

    public World(int seed = 0)
    {
        Seed = seed;
        Random = new GameRandom(seed);
        Physics = new PhysicsWorld(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        Views = new ViewTester(this);
    }

    public GameTime Time { get; } = new();

    /// <summary>The seed the world was created with.</summary>
    public int Seed { get; }

    /// <summary>Records every frame from <see cref="StartRecording"/> on; null when the run is not recorded.</summary>
    public FrameRecorder? Recorder { get; private set; }

    public GameRandom Random { get; }

    public InputState Input { get; } = new();

    public PhysicsWorld Physics { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public UiSystem Ui { get; }

    public ViewTester Views { get; }

    public AudioSystem Audio { get; } = new();

    /// <summary>In memory by default; the host swaps in the file-backed store of its data directory.</summary>
    public IPreferenceStore Preferences
    {
        get => _preferences;
        set => _preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>URL opener, alerts, rating dialog, game services, purchases, sharing, Java bridge, reachability.</summary>
    public PlatformServices Platform { get; } = new();

    /// <summary>The window's size; the host keeps it current, headless worlds keep the portrait default.</summary>
    public ScreenSize Screen { get; set; } = ScreenSize.DefaultPortrait;

    public IReadOnlyList<GameObject> Roots => _roots;

    public IReadOnlyList<MeshRenderer> Renderers => RendererList;

    public IReadOnlyList<Camera> Cameras => CameraList;

    internal List<MeshRenderer> RendererList { get; } = [];

    /// <summary>Changes whenever a renderer joins or leaves <see cref="RendererList"/>.</summary>
    internal int RendererListVersion { get; private set; }

    internal void RenderersChanged() => RendererListVersion++;

    internal List<Camera> CameraList { get; } = [];

    /// <summary>
    /// Runs one frame, in this order (nothing else decides order):
    /// 0. whether the frame's game time is held (<see cref="HoldsGameTimeUnderModal"/>), from what shows as it begins;
    /// 1. input sampled (and the UI's pointer handling);
    /// 2. the fixed steps owed by the accumulated time: fixed-step hooks, then physics with its contact and
    ///    trigger hooks;
    /// 3. started hooks of components that have not started yet;
    /// 4. frame hooks;
    /// 5. routines whose waits are over;
    /// 6. late hooks;
    /// 7. view tests (left-view hooks);
    /// 8. destructions, then scene loads.
    /// </summary>
    public void Step(float realSeconds, InputSample input)
    {
        var platformOnTop = Ui.TopmostModalRoot is { Tag: PlatformScreenTag };
        var held = HoldsGameTimeUnderModal && Ui.ModalShown;
        if (held && platformOnTop) realSeconds = 0f;
        if (Recorder is { } recorder)
        {
            var frame = recorder.Capture(Screen, realSeconds, input, platformOnTop);
            realSeconds = frame.Ticks / (float)recorder.TicksPerSecond;
            input = frame.Input;
        }
        Time.BeginFrame(realSeconds, held);
        Input.Sample(input);
        Ui.HandlePointer(Input);

        _fixedAccumulator += Time.FrameDelta;
        for (var steps = 0; _fixedAccumulator >= GameTime.FixedStep - 1e-7 && steps < MaxFixedStepsPerFrame; steps++)
        {
            _fixedAccumulator -= GameTime.FixedStep;
            Time.Delta = GameTime.FixedStep;
            for (var i = 0; i < _fixedHooks.Count; i++)
            {
                var c = _fixedHooks[i];
                if (c.Started && c.EnabledState) Call(c, Hook.Fixed);
            }
            Physics.Step(GameTime.FixedStep);
        }
        if (_fixedAccumulator > GameTime.FixedStep) _fixedAccumulator = 0;
        Time.Delta = Time.FrameDelta;

        RunStarts();

        for (var i = 0; i < _updateHooks.Count; i++)
        {
            var c = _updateHooks[i];
            if (c.Started && c.EnabledState) Call(c, Hook.Update);
        }

        Routines.ResumeDue();

        for (var i = 0; i < _lateHooks.Count; i++)
        {
            var c = _lateHooks[i];
            if (c.Started && c.EnabledState) Call(c, Hook.Late);
        }

        Views.Run();

        ApplyDestructions();
        Scenes.ApplyPending();
        Compact();
    }

    /// <summary>
    /// Records the run from its first frame: call it before the first scene is loaded, so the recording starts from
    /// the seed, the preferences, the date and whether the device can share as they are now (so after the platform's
    /// services are in place). From then on the world's wall clock is the run's own, which records what it reads of
    /// the device's clock, so a replay finds the same dates. <paramref name="ticksPerSecond"/> is the recording's clock:
    /// frame durations are played as whole ticks of it; <paramref name="autoplay"/> marks a run whose input a program gives.
    /// </summary>
    public FrameRecorder StartRecording(int ticksPerSecond, bool autoplay = false)
    {
        if (Time.FrameCount > 0 || Scenes.ActiveSceneName.Length > 0) throw new InvalidOperationException("A run is recorded from before its first scene.");
        var current = Preferences as MemoryPreferenceStore ?? throw new InvalidOperationException("Only a run over a memory or file preference store can be recorded.");
        var preferences = new MemoryPreferenceStore();
        preferences.CopyFrom(current);
        Recorder = new FrameRecorder(Seed, ticksPerSecond, preferences, WallClock.GetLocalNow()) { SharingAvailable = Platform.Sharing.IsAvailable, Autoplay = autoplay };
        WallClock = new RunWallClock(this, Recorder, WallClock);
        return Recorder;
    }

    public GameObject Create(string name, Vector3 position = default, GameObject? parent = null)
    {
        var obj = new GameObject(this, name, isTemplate: false);
        obj.Transform.LocalPosition = position;
        if (parent is null) AddRoot(obj);
        else obj.AttachTo(parent);
        return obj;
    }

    /// <summary>A template belongs to no scene and gets no hooks; <see cref="Instantiate"/> copies it.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    /// <summary>
    /// Deep-copies an object (a template or a live one) with its children and components; a copy of a template made
    /// ahead (<see cref="MakeCopiesAhead"/>) is handed out instead when one waits. References that point
    /// inside the copied hierarchy are redirected to the copies; created and enabled hooks run once every
    /// copy exists, so copies made together can find each other.
    /// </summary>
    public GameObject Instantiate(GameObject source, Vector3? position = null, Quaternion? rotation = null, GameObject? parent = null)
    {
        GameObject copy;
        if (TakeCopyMadeAhead(source) is { } ahead)
        {
            copy = ahead;
            if (parent is null) AddRoot(copy);
            else copy.AttachTo(parent);
        }
        else
        {
            copy = TemplateCopier.Copy(this, source, parent);
        }
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        TemplateCopier.Awaken(copy);
        return copy;
    }

    /// <summary>Destroys the object (and its children) at the end of the frame.</summary>
    public void Destroy(GameObject target)
    {
        if (target.IsTemplate || target.IsDestroyed || _destroyQueue.Contains(target)) return;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(GameObject target, float delaySeconds)
    {
        if (target.IsTemplate || target.IsDestroyed) return;
        _delayedDestroys.Add((target, Time.GameExact + delaySeconds));
    }

    // Due releases are applied with the destructions, as a delayed destroy would be.
    internal void ReleaseLater(PooledObject target, float delaySeconds) => _delayedReleases.Add((target, Time.GameExact + delaySeconds));

    // Pools add their copies' room, as their copies wait to be released together.
    internal void EnsureReleaseRoom(int more) => _delayedReleases.EnsureCapacity(_delayedReleases.Count + more);

    public void DestroyImmediate(GameObject target)
    {
        if (target.IsTemplate || target.IsDestroyed || target.IsDestroying) return;
        var wasActive = target.ActiveInHierarchy;
        target.IsDestroying = true;
        // Disabled hooks and stopped routines, as for a deactivation.
        if (wasActive) OnActivationChanged(target);
        MarkDestroyed(target);
        target.Detach();
        _componentsRemoved = true;
    }

    /// <summary>Keeps the object's root (and everything under it) when a scene is loaded.</summary>
    public void KeepAcrossLoads(GameObject target)
    {
        var root = target;
        while (root.Parent is { } up) root = up;
        root.SurvivesLoads = true;
    }

    internal void AddRoot(GameObject obj) => _roots.Add(obj);

    /// <summary>
    /// Changes whenever a component joins an object or is destroyed, or an object changes parent; so what is found
    /// by searching objects and their parents for components can be kept until it moves.
    /// </summary>
    internal int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal void OnComponentAdded(Component component)
    {
        // A copy whose object was destroyed by an earlier component's created hook (a duplicate) stays silent.
        if (component.GameObject.IsTemplate || !component.Exists) return;
        component.FindOverriddenHooks();
        _components.Add(component);
        if ((component.Hooks & FrameHooks.Fixed) != 0) _fixedHooks.Add(component);
        if ((component.Hooks & FrameHooks.Update) != 0) _updateHooks.Add(component);
        if ((component.Hooks & FrameHooks.Late) != 0) _lateHooks.Add(component);
        Call(component, Hook.Created);
        RefreshEnabled(component);
        QueueStart(component);
    }

    internal void RefreshEnabled(Component component)
    {
        if (component.GameObject.IsTemplate) return;
        var now = component.IsActiveAndEnabled;
        if (now == component.EnabledState) return;
        component.EnabledState = now;
        Call(component, now ? Hook.Enabled : Hook.Disabled);
        if (now) QueueStart(component);
    }

    /// <summary>Marks every component under an inactive object as not started, so switching it on starts it again.</summary>
    internal static void StartOver(GameObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++) components[i].Started = false;
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) StartOver(children[i]);
    }

    internal void OnActivationChanged(GameObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++) RefreshEnabled(components[i]);
        if (!obj.ActiveInHierarchy) Routines.StopAll(obj);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) OnActivationChanged(children[i]);
    }

    /// <summary>Destroys every object not kept across loads; the first step of building a scene.</summary>
    internal void DestroySceneObjects()
    {
        ApplyDestructions();
        foreach (var root in _roots.ToArray())
        {
            if (!root.SurvivesLoads) DestroyImmediate(root);
        }
        DropCopiesAhead();
        _delayedDestroys.RemoveAll(static d => d.Target.IsDestroyed);
        _delayedReleases.RemoveAll(static d => !d.Target.IsCurrent);
        Compact();
    }

    private void QueueStart(Component component)
    {
        if (component.Started || component.StartQueued) return;
        component.StartQueued = true;
        _startQueue.Add(component);
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Swap so components created by a started hook queue for the next frame, not this loop.
        var queue = _startQueue;
        _startQueue = _startQueueSpare;
        _startQueueSpare = queue;
        for (var i = 0; i < queue.Count; i++)
        {
            var c = queue[i];
            c.StartQueued = false;
            if (!c.Exists || c.Started) continue;
            if (!c.EnabledState) continue;
            c.Started = true;
            Call(c, Hook.Started);
        }
        queue.Clear();
    }

    internal void ApplyDestructions()
    {
        for (var i = 0; i < _delayedReleases.Count; i++)
        {
            var (target, at) = _delayedReleases[i];
            if (Time.GameExact >= at - 1e-6 || !target.IsCurrent)
            {
                target.Release();
                _delayedReleases.RemoveAt(i--);
            }
        }
        for (var i = 0; i < _delayedDestroys.Count; i++)
        {
            var (target, at) = _delayedDestroys[i];
            if (Time.GameExact >= at - 1e-6 || target.IsDestroyed)
            {
                if (!target.IsDestroyed) Destroy(target);
                _delayedDestroys.RemoveAt(i--);
            }
        }
        // Index loop: a destroyed hook may destroy more objects, which are handled in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void Compact()
    {
        if (!_componentsRemoved) return;
        _componentsRemoved = false;
        _components.RemoveAll(static c => !c.Exists);
        _fixedHooks.RemoveAll(static c => !c.Exists);
        _updateHooks.RemoveAll(static c => !c.Exists);
        _lateHooks.RemoveAll(static c => !c.Exists);
    }

    // Children first. Routines need no stopping here: the object went inactive before any of this ran.
    private static void MarkDestroyed(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            Call(c, Hook.Destroyed);
            c.IsDestroyed = true;
        }
        obj.IsDestroyed = true;
        // Children that a destroyed hook above created or moved here go too.
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }

    private enum Hook
    {
        Created,
        Enabled,
        Disabled,
        Started,
        Fixed,
        Update,
        Late,
        Destroyed,
    }

    // One place that shields the loop from a failing hook: the error is logged and the frame goes on.
    private static void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.OnCreated(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.Started: c.OnStarted(); break;
                case Hook.Fixed: c.OnFixedStep(); break;
                case Hook.Update: c.OnUpdate(); break;
                case Hook.Late: c.OnLateUpdate(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' failed: {e}");
        }
    }
}
