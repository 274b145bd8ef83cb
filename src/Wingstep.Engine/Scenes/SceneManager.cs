using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Engine.Scenes;

/// <summary>
/// Scenes are registered by name with a builder that creates their objects. A load replaces the current scene at
/// the end of the frame; objects kept across loads and class-wide state stay.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private string? _pendingScene;
    private SceneLoad? _pendingBackground;
    private SceneLoad? _loadingBackground;

    internal SceneManager(World world) => _world = world;

    /// <summary>Name of the scene most recently built; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public IReadOnlyCollection<string> RegisteredScenes => _builders.Keys;

    public void Register(string name, Action<World> builder) => _builders[name] = builder;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void Load(string name)
    {
        RequireRegistered(name);
        _pendingScene = name;
    }

    /// <summary>Builds the scene at once, replacing the current one (used for the first scene).</summary>
    public void LoadNow(string name)
    {
        RequireRegistered(name);
        Build(name);
    }

    /// <summary>Starts loading a scene in the background; it replaces the current one when the operation is done.</summary>
    public SceneLoad LoadInBackground(string name)
    {
        RequireRegistered(name);
        var load = new SceneLoad(name);
        _pendingBackground = load;
        return load;
    }

    /// <summary>Applies pending loads; called once at the very end of a frame.</summary>
    internal void ApplyPending()
    {
        // A background load becomes visible one frame after it was asked for, as if it had loaded meanwhile.
        if (_loadingBackground is { } background)
        {
            _loadingBackground = null;
            Build(background.SceneName);
            background.IsDone = true;
        }
        if (_pendingBackground is not null)
        {
            _loadingBackground = _pendingBackground;
            _pendingBackground = null;
        }
        if (_pendingScene is { } name)
        {
            _pendingScene = null;
            Build(name);
        }
    }

    private void Build(string name)
    {
        _world.DestroySceneObjects();
        ActiveSceneName = name;
        _builders[name](_world);
        // A duplicate of a kept object removes itself while the scene is built; it must be gone before the
        // first frame of the new scene, or it would start and update once.
        _world.ApplyDestructions();
        Log.Info($"Scene '{name}' loaded.");
        SceneLoaded?.Invoke(name);
    }

    private void RequireRegistered(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
    }
}
