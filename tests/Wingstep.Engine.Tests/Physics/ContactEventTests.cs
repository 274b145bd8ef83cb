/*
 * Pins down when contact and trigger hooks fire, who receives them and how often. Each test builds
 * a small scene with PhysicsScene, puts a ContactRecorder on the objects of interest, runs the
 * world for some frames and then reads the recorded lists. The lists grow for the whole run, so a
 * count of one after many frames shows that a lasting overlap is reported once.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;

namespace Wingstep.Engine.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void Contact_began_reaches_both_sides_once_while_they_keep_touching()
    {
        var world = new World();
        var floor = PhysicsScene.Box(world, "floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var floorLog = floor.GameObject.AddComponent<ContactRecorder>();
        // Starts above the floor and falls at 20 units/s, so it lands early and spends the rest of
        // the run resting, where repeated reports would show up.
        var body = PhysicsScene.FallingCube(world, new Vector3(0f, 3f, 0f), new Vector3(0f, -20f, 0f));
        var bodyLog = body.GameObject.AddComponent<ContactRecorder>();
        var bodyCollider = body.GameObject.RequireComponent<Collider>();

        world.Run(180);

        var hit = Assert.Single(bodyLog.Contacts);
        Assert.Same(floor, hit.Other);
        // The normal points from the other collider towards the receiver: up for the body, down
        // for the floor.
        Assert.Equal(Vector3.UnitY, hit.Normal);
        var felt = Assert.Single(floorLog.Contacts);
        Assert.Same(bodyCollider, felt.Other);
        Assert.Equal(-Vector3.UnitY, felt.Normal);
    }

    [Fact]
    public void Touching_again_after_separating_is_a_new_contact()
    {
        var world = new World();
        PhysicsScene.Box(world, "floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var body = PhysicsScene.FallingCube(world, new Vector3(0f, 1.5f, 0f));
        var log = body.GameObject.AddComponent<ContactRecorder>();
        world.Run(40);
        Assert.Single(log.Contacts);

        // Throws the resting body upwards; gravity brings it back for a second landing.
        body.Velocity = new Vector3(0f, 5f, 0f);
        world.Run(120);

        // The first landing is still in the list, so two means exactly one new contact.
        Assert.Equal(2, log.Contacts.Count);
    }

    [Fact]
    public void Contacts_between_kinematic_bodies_and_static_boxes_raise_nothing()
    {
        var world = new World();
        var wall = PhysicsScene.Box(world, "wall", Vector3.Zero, Vector3.One);
        var wallLog = wall.GameObject.AddComponent<ContactRecorder>();
        // Overlaps the wall by half a unit from the start, so the empty log comes from the kind of
        // pair and not from distance.
        var platform = PhysicsScene.Box(world, "platform", new Vector3(0.5f, 0f, 0f), Vector3.One);
        PhysicsScene.Body(platform, kinematic: true);

        world.Run(10);

        Assert.Empty(wallLog.Contacts);
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_into_a_trigger_enters_it_once()
    {
        var world = new World();
        var gold = PhysicsScene.Box(world, "gold", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        var goldLog = gold.GameObject.AddComponent<ContactRecorder>();
        var player = PhysicsScene.Box(world, "player", Vector3.Zero, Vector3.One);
        PhysicsScene.Body(player, kinematic: true);
        var playerLog = player.GameObject.AddComponent<ContactRecorder>();
        // Changes the position directly each frame, while the body's own velocity stays zero. The
        // boxes overlap while the player's x is between 4 and 6.
        var mover = player.GameObject.AddComponent<Mover>();
        mover.Velocity = new Vector3(3f, 0f, 0f);

        // Into the pickup and past its middle, staying inside for several steps.
        world.Run(100);

        Assert.Same(player, Assert.Single(goldLog.Triggers));
        Assert.Same(gold, Assert.Single(playerLog.Triggers));
        // A pair with a trigger reports an entry and no contact.
        Assert.Empty(goldLog.Contacts);
    }

    [Fact]
    public void A_trigger_riding_on_a_kinematic_parent_fires_for_a_body_but_not_for_its_own_parent()
    {
        var world = new World();
        var plane = PhysicsScene.Box(world, "plane", Vector3.Zero, new Vector3(2f, 0.3f, 2f));
        PhysicsScene.Body(plane, kinematic: true);
        var planeLog = plane.GameObject.AddComponent<ContactRecorder>();
        // The pickup overlaps its own plane; that is not an entry.
        var gold = plane.GameObject.CreateChild("gold", new Vector3(0f, 0.5f, 0f)).AddComponent<Collider>();
        gold.IsTrigger = true;
        var goldLog = gold.GameObject.AddComponent<ContactRecorder>();
        // Falls through the trigger, which doesn't hold it up, and lands on the plane below.
        var player = PhysicsScene.FallingCube(world, new Vector3(0f, 4f, 0f));

        world.Run(120);

        var playerCollider = player.GameObject.RequireComponent<Collider>();
        // A single entry, from the player, also proves that the overlap with the plane itself was
        // not reported.
        Assert.Same(playerCollider, Assert.Single(goldLog.Triggers));
        // The plane's body carries the pickup, so the plane hears of the entry too, and of the landing.
        Assert.Same(playerCollider, Assert.Single(planeLog.Triggers));
        // The landing is a contact of the plane's own collider, and the gold's entry must not
        // appear here as a second one.
        Assert.Same(playerCollider, Assert.Single(planeLog.Contacts).Other);
    }

    [Fact]
    public void A_hook_that_switches_off_a_collider_cancels_its_other_entries_of_that_step()
    {
        var world = new World();
        var first = PhysicsScene.Box(world, "gold1", Vector3.Zero, Vector3.One, trigger: true);
        // Switches the player off from inside the hook, while entries of the same step are still
        // waiting to be delivered.
        first.GameObject.AddComponent<Collector>();
        var firstLog = first.GameObject.AddComponent<ContactRecorder>();
        // Shifted by 0.2, so the player overlaps both pickups in the same step.
        var second = PhysicsScene.Box(world, "gold2", new Vector3(0.2f, 0f, 0f), Vector3.One, trigger: true);
        second.GameObject.AddComponent<Collector>();
        var secondLog = second.GameObject.AddComponent<ContactRecorder>();
        var player = PhysicsScene.Box(world, "player", Vector3.Zero, Vector3.One);
        PhysicsScene.Body(player, kinematic: true);
        var playerLog = player.GameObject.AddComponent<ContactRecorder>();

        world.Run(5);

        // Whichever pickup came first switched the player off before the second could see it.
        Assert.False(player.GameObject.ActiveSelf);
        // The sum leaves open which pickup is served first. It also shows that a recorder on the
        // pickup still hears of the entry after the Collector beside it has switched the player
        // off.
        Assert.Equal(1, firstLog.Triggers.Count + secondLog.Triggers.Count);
        // Hooks go to active components only: the player was already off when its side came.
        Assert.Empty(playerLog.Triggers);
    }

    [Theory]
    [InlineData("gold")]
    [InlineData("player")]
    public void Switching_either_side_off_and_on_while_they_overlap_is_a_new_entry(string toggled)
    {
        var world = new World();
        var gold = PhysicsScene.Box(world, "gold", Vector3.Zero, Vector3.One, trigger: true);
        var goldLog = gold.GameObject.AddComponent<ContactRecorder>();
        var player = PhysicsScene.Box(world, "player", new Vector3(0.2f, 0f, 0f), Vector3.One);
        PhysicsScene.Body(player, kinematic: true);
        world.Run(5);
        // Makes sure the first entry has happened, so the later count of two can be put down to
        // the switch.
        Assert.Single(goldLog.Triggers);

        var side = toggled == "gold" ? gold.GameObject : player.GameObject;
        // Off and on with no step in between: no step sees the pair apart, so the switch itself
        // has to end the old overlap.
        side.SetActive(false);
        side.SetActive(true);
        world.Run(5);

        Assert.Equal(2, goldLog.Triggers.Count);
    }

    // Takes whatever enters it out of play, as a pickup that ends the game would.
    private sealed class Collector : Component
    {
        /// <summary>
        /// Deactivates the whole object that entered, not just its collider.
        /// </summary>
        protected internal override void OnTriggerEntered(Collider other) => other.GameObject.SetActive(false);
    }
}
