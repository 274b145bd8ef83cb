/*
 * Checks the conversion between Euler angles in degrees and quaternions, in both directions, and
 * the order in which the three axes are combined.
 */
using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Tests.Core;

public class EulerAnglesTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(30f, 200f, 10f)]
    [InlineData(0f, 0f, 350f)]
    [InlineData(300f, 45f, 120f)]
    public void Angles_in_range_come_back_from_their_rotation(float x, float y, float z)
    {
        var angles = EulerAngles.FromRotation(EulerAngles.ToRotation(new Vector3(x, y, z)));

        Assert.Equal(x, angles.X, 0.01f);
        Assert.Equal(y, angles.Y, 0.01f);
        Assert.Equal(z, angles.Z, 0.01f);
    }

    [Fact]
    public void Y_turns_about_the_vertical_and_z_is_applied_before_x_and_y()
    {
        // A quarter turn about y takes forward (+z) to +x.
        var turned = Vector3.Transform(Vector3.UnitZ, EulerAngles.ToRotation(new Vector3(0f, 90f, 0f)));
        Assert.True(Vector3.Distance(Vector3.UnitX, turned) < 1e-5f, turned.ToString());

        var composed = EulerAngles.ToRotation(new Vector3(20f, 40f, 60f));
        // A quaternion product applies its right-hand factor first, so this turns about z, then x,
        // then y.
        var byHand = EulerAngles.ToRotation(new Vector3(0f, 40f, 0f)) * EulerAngles.ToRotation(new Vector3(20f, 0f, 0f)) * EulerAngles.ToRotation(new Vector3(0f, 0f, 60f));
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(composed, byHand)) > 0.99999f);
    }

    [Fact]
    public void A_spin_that_picked_up_rounding_reads_as_zero_on_the_other_axes()
    {
        var spun = Quaternion.Identity;
        for (var i = 0; i < 1000; i++) spun *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f * MathF.PI / 180f);

        var angles = EulerAngles.FromRotation(spun);

        // No tolerance here: the rounding of a thousand products must be snapped to exactly zero.
        Assert.Equal(0f, angles.X);
        Assert.Equal(0f, angles.Z);
        // 1000 turns of 0.5 degrees make 500, which is 140 after one full turn is taken off.
        Assert.Equal(140f, angles.Y, 0.05f);
    }
}
