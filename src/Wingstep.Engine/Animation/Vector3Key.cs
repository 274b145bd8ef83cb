using System.Numerics;

namespace Wingstep.Engine.Animation;

/// <summary>A position or scale of a clip's target at <paramref name="Time"/> seconds into the clip.</summary>
public readonly record struct Vector3Key(float Time, Vector3 Value);
