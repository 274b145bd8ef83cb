/*
 * Builds the templates for the things that appear along the lane: an empty row, three kinds of
 * plane and a coin. Planes calls Plane once per kind; Spawner and Gold each make a single
 * template. The components are configured here, so a change to a size, speed or colour belongs in
 * the template and not in the code that copies it.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;
using Wingstep.Engine.Rendering;
using Wingstep.Game.Content;

namespace Wingstep.Game.Scenes;

/// <summary>Templates the game manager copies: the row spawner, one plane per kind, and the gold pickup.</summary>
internal static class MainSceneTemplates
{
    /// <summary>
    /// Edge length of the cube in which a pickup counts, the same on all three axes.
    /// </summary>
    public const float GoldTriggerSize = 1.6f;

    public static GameObject Spawner(World world)
    {
        var template = world.CreateTemplate("Spawner");
        template.AddComponent<SpawnerController>();
        // A row holds up to about a dozen planes at once (seven placed, more launched before the first leave).
        template.EnsureChildRoom(16);
        return template;
    }

    /// <summary>
    /// The order fixes the indices: index 0 is PlaneType.One with digit 1, index 2 is
    /// PlaneType.Three with digit 3.
    /// </summary>
    public static GameObject[] Planes(World world) =>
    [
        Plane(world, PlaneType.One, 1),
        Plane(world, PlaneType.Two, 2),
        Plane(world, PlaneType.Three, 3),
    ];

    public static GameObject Gold(World world)
    {
        var template = world.CreateTemplate("Gold");
        template.AddComponent<MeshRenderer>().Model = PickupModels.Coin();
        var trigger = template.AddComponent<Collider>();
        trigger.Size = new Vector3(GoldTriggerSize);
        trigger.IsTrigger = true;
        var gold = template.AddComponent<GoldController>();
        gold.colors = [Palette.Gold, Palette.Amber, Palette.Lemon, Palette.Honey];
        var spin = template.AddComponent<Spinner>();
        spin.axis = Vector3.UnitY;
        // At 140 degrees a second a full turn takes about 2.6 seconds.
        spin.degreesPerSecond = 140f;
        return template;
    }

    /// <summary>
    /// Builds both models of a kind up front, 1 for nose right and -1 for nose left, and gives them
    /// to PlaneFacing. The renderer starts with the right one. For PlaneType.One the names are
    /// PlaneOne, planeOneRight and planeOneLeft.
    /// </summary>
    private static GameObject Plane(World world, PlaneType kind, int digit)
    {
        var color = PlaneModels.KindColor(kind);
        var template = world.CreateTemplate("Plane" + kind);
        template.Tag = "Plane";
        var noseRight = PlaneModels.Build("plane" + kind + "Right", color, digit, 1f);
        template.AddComponent<MeshRenderer>().Model = noseRight;
        template.AddComponent<Collider>().Size = PlaneModels.ColliderSize;
        var body = template.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        template.AddComponent<PlaneController>().type = kind;

        // A child of its own, so it can spin about x without turning the plane. 1440 degrees a
        // second is four turns.
        var propeller = template.CreateChild("Propeller", new Vector3(PlaneModels.PropellerX, 0f, 0f));
        propeller.AddComponent<MeshRenderer>().Model = PlaneModels.Propeller();
        var spin = propeller.AddComponent<Spinner>();
        spin.axis = Vector3.UnitX;
        spin.degreesPerSecond = 1440f;
        spin.decoration = true;

        var facing = template.AddComponent<PlaneFacing>();
        facing.noseRight = noseRight;
        facing.noseLeft = PlaneModels.Build("plane" + kind + "Left", color, digit, -1f);
        facing.propeller = propeller;
        return template;
    }
}
