namespace Wingstep.Engine.Animation;

/// <summary>At <paramref name="Time"/> seconds into a clip, the animator calls the method of that name on its object's components.</summary>
public readonly record struct AnimationEvent(float Time, string MethodName);
