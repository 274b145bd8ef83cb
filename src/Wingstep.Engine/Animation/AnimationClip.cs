using System.Numerics;

namespace Wingstep.Engine.Animation;

/// <summary>
/// A named animation of a target's local position, rotation and scale, sampled between keys, with events at
/// given times. Tracks without keys leave that property alone.
/// </summary>
/// <remarks>
/// Keys and events are arrays kept in time order as they are added (equal times in the order added). Clips are
/// built while the first scene loads, where lists of these structs and their sorts would be compiled at run time:
/// the precompiled image cannot hold the collections' code over this assembly's types.
/// </remarks>
public sealed class AnimationClip(string name, float length)
{
    public string Name { get; } = name;

    /// <summary>Seconds the clip plays.</summary>
    public float Length { get; } = length;

    internal Vector3Key[] PositionKeys { get; private set; } = [];

    internal QuaternionKey[] RotationKeys { get; private set; } = [];

    internal Vector3Key[] ScaleKeys { get; private set; } = [];

    internal AnimationEvent[] Events { get; private set; } = [];

    public AnimationClip AddPositionKey(float time, Vector3 localPosition)
    {
        var keys = PositionKeys;
        var at = keys.Length;
        while (at > 0 && keys[at - 1].Time > time) at--;
        PositionKeys = (Vector3Key[])Widened(keys, at);
        PositionKeys[at] = new Vector3Key(time, localPosition);
        return this;
    }

    public AnimationClip AddRotationKey(float time, Quaternion localRotation)
    {
        var keys = RotationKeys;
        var at = keys.Length;
        while (at > 0 && keys[at - 1].Time > time) at--;
        RotationKeys = (QuaternionKey[])Widened(keys, at);
        RotationKeys[at] = new QuaternionKey(time, localRotation);
        return this;
    }

    public AnimationClip AddScaleKey(float time, Vector3 localScale)
    {
        var keys = ScaleKeys;
        var at = keys.Length;
        while (at > 0 && keys[at - 1].Time > time) at--;
        ScaleKeys = (Vector3Key[])Widened(keys, at);
        ScaleKeys[at] = new Vector3Key(time, localScale);
        return this;
    }

    public AnimationClip AddEvent(float time, string methodName)
    {
        var events = Events;
        var at = events.Length;
        while (at > 0 && events[at - 1].Time > time) at--;
        Events = (AnimationEvent[])Widened(events, at);
        Events[at] = new AnimationEvent(time, methodName);
        return this;
    }

    // A copy one longer with a free slot at the index, made through the non-generic array calls.
    private static Array Widened(Array entries, int at)
    {
        var widened = Array.CreateInstance(entries.GetType().GetElementType()!, entries.Length + 1);
        Array.Copy(entries, widened, at);
        Array.Copy(entries, at, widened, at + 1, entries.Length - at);
        return widened;
    }
}
