using System.Numerics;

namespace Wingstep.Engine.Core;

/// <summary>
/// Rotations written as three angles in degrees about x, y and z, applied z first, then x, then y (so y turns
/// the object about the vertical last, as a spin does).
/// </summary>
public static class EulerAngles
{
    private const float DegreesToRadians = MathF.PI / 180f;

    // Angles this close below a full turn are read as zero: a rotation rebuilt from floats lands a hair under 360
    // as often as a hair over 0, and turning back from 359.9999 would take the long way round.
    private const float FullTurnTolerance = 1e-3f;

    public static Quaternion ToRotation(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegreesToRadians, degrees.X * DegreesToRadians, degrees.Z * DegreesToRadians);

    /// <summary>The angles of <paramref name="rotation"/>, each in [0, 360).</summary>
    public static Vector3 FromRotation(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(forward.Y) < 0.99999f)
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down only the sum of yaw and roll is defined: all of it goes to yaw.
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0f;
        }
        return new Vector3(Normalize(pitch), Normalize(yaw), Normalize(roll));
    }

    private static float Normalize(float radians)
    {
        var degrees = radians / DegreesToRadians % 360f;
        if (degrees < 0f) degrees += 360f;
        return degrees >= 360f - FullTurnTolerance ? 0f : degrees;
    }
}
