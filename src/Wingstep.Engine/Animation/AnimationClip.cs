using System.Numerics;

namespace Wingstep.Engine.Animation;

/// <summary>
/// A named animation of a target's local position, rotation and scale, sampled between keys, with events at
/// given times. Tracks without keys leave that property alone.
/// </summary>
public sealed class AnimationClip(string name, float length)
{
    private readonly List<(float Time, Vector3 Value)> _positionKeys = [];
    private readonly List<(float Time, Quaternion Value)> _rotationKeys = [];
    private readonly List<(float Time, Vector3 Value)> _scaleKeys = [];
    private readonly List<AnimationEvent> _events = [];

    public string Name { get; } = name;

    /// <summary>Seconds the clip plays.</summary>
    public float Length { get; } = length;

    public IReadOnlyList<(float Time, Vector3 Value)> PositionKeys => _positionKeys;

    public IReadOnlyList<(float Time, Quaternion Value)> RotationKeys => _rotationKeys;

    public IReadOnlyList<(float Time, Vector3 Value)> ScaleKeys => _scaleKeys;

    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddPositionKey(float time, Vector3 localPosition)
    {
        _positionKeys.Add((time, localPosition));
        _positionKeys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip AddRotationKey(float time, Quaternion localRotation)
    {
        _rotationKeys.Add((time, localRotation));
        _rotationKeys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip AddScaleKey(float time, Vector3 localScale)
    {
        _scaleKeys.Add((time, localScale));
        _scaleKeys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip AddEvent(float time, string methodName)
    {
        _events.Add(new AnimationEvent(time, methodName));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}
