/*
 * Checks that a child's world rotation under a turned parent matches its world matrix, and that
 * setting a world rotation reads back unchanged.
 */
using System.Numerics;
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Tests.Core;

public class TransformRotationTests
{
    [Fact]
    public void World_rotation_of_a_child_agrees_with_its_world_matrix_and_round_trips()
    {
        var world = new World();
        var parent = world.Create("parent");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var child = parent.CreateChild("child");
        // The two quarter turns do not commute. Child first, +z goes to +x, which the parent's
        // turn about x leaves alone; parent first, it would end at -y.
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // The child's forward through its world matrix is what the renderer and cameras show.
        var shown = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, child.Transform.WorldMatrix));
        Assert.True(Vector3.Distance(shown, child.Transform.Forward) < 1e-5f, $"matrix {shown}, rotation {child.Transform.Forward}");

        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        // This sets a world rotation, so the parent's quarter turn has to be taken out of what is
        // stored locally.
        child.Transform.Rotation = wanted;
        Assert.True(MathF.Abs(Quaternion.Dot(wanted, child.Transform.Rotation)) > 0.99999f);
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, child.Transform.WorldMatrix));
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, wanted), up) < 1e-5f);
    }
}
