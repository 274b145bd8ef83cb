using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;

namespace Wingstep.Engine.Tests.Physics;

/// <summary>A collider's body and world size follow changes made after they were first read.</summary>
public class ColliderHierarchyTests
{
    // "left" (a body, scale 2) and "right" (a body, scale 3) at the root; the collider "box" under "left"; a
    // template "kit" holding a body and a collider; then one change. Expected: the name of the box's body's
    // object, and the box's world size along x.
    [Theory]
    [InlineData("nothing", "left", 2f)]
    [InlineData("moved under right", "right", 3f)]
    [InlineData("moved to the root", null, 1f)]
    [InlineData("body added on the box", "box", 2f)]
    [InlineData("left's body switched off", "left", 2f)]
    [InlineData("left scaled", "left", 5f)]
    [InlineData("box scaled", "left", 8f)]
    [InlineData("left moved under right", "left", 6f)]
    [InlineData("left destroyed after moving the box out", null, 1f)]
    public void The_box_finds_its_body_and_scale_after_a_change(string change, string? expectedBody, float expectedSizeX)
    {
        var world = new World();
        var left = world.Create("left");
        left.Transform.LocalScale = new Vector3(2f);
        var leftBody = left.AddComponent<RigidBody>();
        var right = world.Create("right");
        right.Transform.LocalScale = new Vector3(3f);
        right.AddComponent<RigidBody>();
        var box = left.CreateChild("box").AddComponent<Collider>();
        // Read once so anything kept from here on must be renewed by the change.
        Assert.Same(leftBody, box.AttachedBody);
        Assert.Equal(2f, box.WorldBounds.Size.X);

        switch (change)
        {
            case "moved under right": box.GameObject.SetParent(right); break;
            case "moved to the root": box.GameObject.SetParent(null); break;
            case "body added on the box": box.GameObject.AddComponent<RigidBody>(); break;
            case "left's body switched off": leftBody.Enabled = false; break;
            case "left scaled": left.Transform.LocalScale = new Vector3(5f); break;
            case "box scaled": box.Transform.LocalScale = new Vector3(4f); break;
            case "left moved under right": left.SetParent(right, keepWorldPosition: false); break;
            case "left destroyed after moving the box out":
                box.GameObject.SetParent(null);
                world.DestroyImmediate(left);
                break;
        }

        Assert.Equal(expectedBody, box.AttachedBody?.GameObject.Name);
        Assert.Equal(expectedSizeX, box.WorldBounds.Size.X);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 6f)]
    public void A_copy_of_a_template_finds_its_own_body_and_scale(bool underScaledHolder, float expectedSizeX)
    {
        var world = new World();
        var kit = world.CreateTemplate("kit");
        kit.Transform.LocalScale = new Vector3(2f);
        var kitBody = kit.AddComponent<RigidBody>();
        var kitBox = kit.AddComponent<Collider>();
        Assert.Same(kitBody, kitBox.AttachedBody);
        Assert.Equal(2f, kitBox.WorldBounds.Size.X);
        var holder = world.Create("holder");
        holder.Transform.LocalScale = new Vector3(3f);

        var copy = world.Instantiate(kit, parent: underScaledHolder ? holder : null);

        var copyBox = copy.GetComponent<Collider>()!;
        Assert.Same(copy.GetComponent<RigidBody>(), copyBox.AttachedBody);
        Assert.Equal(expectedSizeX, copyBox.WorldBounds.Size.X);
        Assert.Same(kitBody, kitBox.AttachedBody);
    }
}
