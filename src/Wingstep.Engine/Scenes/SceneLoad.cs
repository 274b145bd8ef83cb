namespace Wingstep.Engine.Scenes;

/// <summary>A background scene load that a routine can wait on; done once the new scene has been built.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; internal set; }
}
