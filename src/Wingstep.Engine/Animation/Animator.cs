using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Animation;

/// <summary>
/// Plays named clips (states) on a target object. A trigger starts the state registered for it; events of the
/// playing clip call methods by name on this animator's object. A clip plays once: at its end the target keeps
/// the last pose and the animator is idle.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    // Index of the next event of the current clip that has not fired yet.
    private int _nextEvent;
    // Bumped by every start, so events that start another state stop the rest of the old clip's events.
    private int _starts;

    /// <summary>The object whose transform the clips move; this animator's own object when unset.</summary>
    public GameObject? Target { get; set; }

    /// <summary>The state playing now, or null when idle.</summary>
    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>Seconds into <see cref="CurrentClip"/>; 0 when idle.</summary>
    public float CurrentTime { get; private set; }

    public bool IsPlaying => CurrentClip is not null;

    /// <summary>Raised when a clip has played to its end, after its last events.</summary>
    public event Action<AnimationClip>? AnimationEnded;

    /// <summary>Adds a state; a trigger of the same name starts it.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.TryAdd(clip.Name, clip)) throw new ArgumentException($"The animator on '{GameObject.Name}' already has a state named '{clip.Name}'.", nameof(clip));
    }

    /// <summary>Starts the state registered for the trigger, from its start.</summary>
    public void SetTrigger(string trigger) => Start(trigger, 0f, nameof(trigger));

    /// <summary>Plays the named state from <paramref name="normalizedTime"/> (0 = its start, 1 = its end).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!(normalizedTime >= 0f && normalizedTime <= 1f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "A normalized time lies between 0 and 1.");
        Start(stateName, normalizedTime, nameof(stateName));
    }

    protected internal override void OnCopied(Component source)
    {
        var original = (Animator)source;
        _clips = new Dictionary<string, AnimationClip>(original._clips, StringComparer.Ordinal);
        _reportedMissing = new HashSet<string>(StringComparer.Ordinal);
    }

    protected internal override void OnUpdate()
    {
        if (CurrentClip is not { } clip) return;
        var starts = _starts;
        var time = CurrentTime + Time.Delta;
        var ended = time >= clip.Length;
        if (ended) time = clip.Length;
        Sample(clip, time);
        if (ended)
        {
            CurrentClip = null;
            CurrentTime = 0f;
        }
        else
        {
            CurrentTime = time;
        }

        // Everything left fires at the end, so an event placed exactly at the clip's length is never missed.
        var events = clip.Events;
        while (_starts == starts && _nextEvent < events.Length && (ended || events[_nextEvent].Time <= time))
        {
            var e = events[_nextEvent++];
            AnimationEventDispatcher.Fire(this, clip, e.MethodName, _reportedMissing);
        }
        if (ended) AnimationEnded?.Invoke(clip);
    }

    private void Start(string stateName, float normalizedTime, string parameter)
    {
        ArgumentNullException.ThrowIfNull(stateName, parameter);
        if (!_clips.TryGetValue(stateName, out var clip)) throw new ArgumentException($"The animator on '{GameObject.Name}' has no state named '{stateName}'.", parameter);
        _starts++;
        CurrentClip = clip;
        CurrentTime = normalizedTime * clip.Length;
        var events = clip.Events;
        _nextEvent = 0;
        while (_nextEvent < events.Length && events[_nextEvent].Time < CurrentTime) _nextEvent++;
        Sample(clip, CurrentTime);
    }

    private void Sample(AnimationClip clip, float time)
    {
        var transform = (Target ?? GameObject).Transform;
        if (clip.PositionKeys.Length > 0) transform.LocalPosition = SampleVector(clip.PositionKeys, time);
        if (clip.RotationKeys.Length > 0) transform.LocalRotation = SampleRotation(clip.RotationKeys, time);
        if (clip.ScaleKeys.Length > 0) transform.LocalScale = SampleVector(clip.ScaleKeys, time);
    }

    private static Vector3 SampleVector(Vector3Key[] keys, float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            var (t1, v1) = keys[i];
            if (time > t1) continue;
            var (t0, v0) = keys[i - 1];
            return t1 > t0 ? Vector3.Lerp(v0, v1, (time - t0) / (t1 - t0)) : v1;
        }
        return keys[^1].Value;
    }

    private static Quaternion SampleRotation(QuaternionKey[] keys, float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            var (t1, q1) = keys[i];
            if (time > t1) continue;
            var (t0, q0) = keys[i - 1];
            return t1 > t0 ? Quaternion.Slerp(q0, q1, (time - t0) / (t1 - t0)) : q1;
        }
        return keys[^1].Value;
    }
}
