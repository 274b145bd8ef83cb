using Wingstep.Engine.Core;

namespace Wingstep.Engine.Animation;

/// <summary>
/// Plays named clips (states) on a target object. A trigger starts the state registered for it; events of the
/// playing clip call methods by name on this animator's object.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The object whose transform the clips move; this animator's own object when unset.</summary>
    public GameObject? Target { get; set; }

    /// <summary>The state playing now, or null when idle.</summary>
    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>Seconds into <see cref="CurrentClip"/>.</summary>
    public float CurrentTime { get; private set; }

    /// <summary>Adds a state; a trigger of the same name starts it.</summary>
    public void AddClip(AnimationClip clip) => throw new NotImplementedException();

    /// <summary>Starts the state registered for the trigger, from its start.</summary>
    public void SetTrigger(string trigger) => throw new NotImplementedException();

    /// <summary>Plays the named state from <paramref name="normalizedTime"/> (0 = its start).</summary>
    public void Play(string stateName, float normalizedTime = 0f) => throw new NotImplementedException();
}
