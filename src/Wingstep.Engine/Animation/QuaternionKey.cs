using System.Numerics;

namespace Wingstep.Engine.Animation;

/// <summary>A rotation of a clip's target at <paramref name="Time"/> seconds into the clip.</summary>
public readonly record struct QuaternionKey(float Time, Quaternion Value);
