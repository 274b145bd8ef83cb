/*
 * Checks that instantiating a template gives an independent copy: references to objects inside the
 * template are redirected to their counterparts, references to objects outside are kept, and
 * lists, arrays and materials are not shared. The private components hold one field for each kind
 * of value and note in their hooks what they could see at that moment. Other tests cover copies
 * made during a copy, and templates staying out of the running scene.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Tests.Core;

public class TemplateCopyTests
{
    /// <summary>
    /// Carries a reference to a child, to itself and to an outside object, besides a list and a
    /// plain value, so one copy exercises each of these cases.
    /// </summary>
    private sealed class Plane : Component
    {
        public GameObject? Wing;
        public Plane? Self;
        public GameObject? Outside;
        public List<GameObject> Cargo = [];
        public float Speed = 4f;
        public int CreatedCalls;
        public bool WingFoundAtCreation;

        protected internal override void OnCreated()
        {
            CreatedCalls++;
            // Evaluated inside the hook, because a check after Instantiate returns could not tell
            // whether the child and its components were ready in time.
            WingFoundAtCreation = Wing is { } wing && wing.GetComponent<Marker>() is not null && wing.Exists;
        }
    }

    private sealed class Marker : Component;

    // Copies another template while its own copy is still being made (copied hook) and awakened (created hook).
    private sealed class Hangar : Component
    {
        public GameObject? Door;
        public GameObject? Inner;
        public GameObject? CopiedInner;
        public GameObject? CreatedInner;
        public Color[] Colors = [];
        public Vector3 Offset;

        protected internal override void OnCopied(Component source)
        {
            // The inner template's own Hangar has no Inner, so the nesting ends after one level.
            if (Inner is { } inner) CopiedInner = World.Instantiate(inner);
        }

        protected internal override void OnCreated()
        {
            if (Inner is { } inner) CreatedInner = World.Instantiate(inner);
        }
    }

    [Fact]
    public void Copies_redirect_inner_references_keep_outer_ones_and_share_no_lists()
    {
        var world = new World();
        var outside = world.Create("outside");
        var template = world.CreateTemplate("plane");
        template.Tag = "Plane";
        var wing = template.CreateChild("wing", new Vector3(1, 0, 0));
        wing.AddComponent<Marker>();
        var plane = template.AddComponent<Plane>();
        // Refers to the template's own child, so the copy must point at its own wing instead.
        plane.Wing = wing;
        plane.Self = plane;
        plane.Outside = outside;
        plane.Speed = 6f;
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Material.Color = Color.Black;

        var copy = world.Instantiate(template, new Vector3(0, 2, 3));
        var copied = copy.RequireComponent<Plane>();

        Assert.Equal("Plane", copy.Tag);
        Assert.Equal(new Vector3(0, 2, 3), copy.Transform.Position);
        Assert.Same(copy.FindChild("wing"), copied.Wing);
        Assert.Same(copied, copied.Self);
        Assert.Same(outside, copied.Outside);
        Assert.NotSame(plane.Cargo, copied.Cargo);
        Assert.Equal(6f, copied.Speed);
        // The template's count is 0 when it is copied, so 1 means that the copy's created hook ran
        // once.
        Assert.Equal(1, copied.CreatedCalls);
        Assert.True(copied.WingFoundAtCreation);
        Assert.Equal(0, plane.CreatedCalls);
        // Each copy owns its material, so recolouring one leaves the template alone.
        copy.RequireComponent<MeshRenderer>().Material.Color = Color.White;
        Assert.Equal(Color.Black, renderer.Material.Color);
    }

    [Fact]
    public void Copies_made_from_hooks_of_a_copy_in_progress_keep_their_own_references_and_the_outer_copy_keeps_its()
    {
        var world = new World();
        var inner = world.CreateTemplate("inner");
        var innerHangar = inner.AddComponent<Hangar>();
        // Both templates have a door of their own, so a mix-up between the nested copy and the
        // outer one would show as a door from the wrong tree.
        innerHangar.Door = inner.CreateChild("inner door");
        var outer = world.CreateTemplate("outer");
        var outerHangar = outer.AddComponent<Hangar>();
        outerHangar.Door = outer.CreateChild("outer door");
        // The inner template lies outside the outer one, so the copies keep this reference to the
        // template itself and their hooks can instantiate it.
        outerHangar.Inner = inner;
        outerHangar.Colors = [Color.Black, Color.White];
        outerHangar.Offset = new Vector3(1, 2, 3);

        var first = world.Instantiate(outer).RequireComponent<Hangar>();
        // A second copy of the same template shows whether the nested copies left anything behind
        // that affects later ones.
        var second = world.Instantiate(outer).RequireComponent<Hangar>();

        foreach (var copy in new[] { first, second })
        {
            // The nested copy in the copied hook runs while the outer one is unfinished, and must
            // not disturb the outer door's redirection.
            Assert.Same(copy.GameObject.FindChild("outer door"), copy.Door);
            foreach (var innerObject in new[] { copy.CopiedInner!, copy.CreatedInner! })
            {
                Assert.Same(innerObject.FindChild("inner door"), innerObject.RequireComponent<Hangar>().Door);
                Assert.NotSame(inner, innerObject);
            }
            Assert.Equal(new Vector3(1, 2, 3), copy.Offset);
            Assert.Equal([Color.Black, Color.White], copy.Colors);
            Assert.NotSame(outerHangar.Colors, copy.Colors);
        }
        Assert.NotSame(first.Colors, second.Colors);
        Assert.NotSame(first.CopiedInner, first.CreatedInner);
        // Writing through one copy's array shows that neither the other copy nor the template sees
        // the change.
        first.Colors[0] = Color.White;
        Assert.Equal(Color.Black, second.Colors[0]);
        Assert.Equal(Color.Black, outerHangar.Colors[0]);
    }

    [Fact]
    public void Templates_receive_no_hooks_and_are_not_found_in_the_scene()
    {
        var world = new World();
        var template = world.CreateTemplate("t");
        template.Tag = "Plane";
        var plane = template.AddComponent<Plane>();

        world.Run(2);

        Assert.Equal(0, plane.CreatedCalls);
        // The tag and the component are both set on the template, so a lookup that took in
        // templates would find it.
        Assert.Null(world.FindWithTag("Plane"));
        Assert.Null(world.FindComponent<Plane>());
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_that_can_be_activated()
    {
        var world = new World();
        var template = world.CreateTemplate("t");
        template.SetActive(false);
        template.AddComponent<Plane>();

        var copy = world.Instantiate(template);
        // The copy takes over the template's inactive state, while the search below finds it once
        // activated, so it is an ordinary scene object and not a template.
        Assert.False(copy.ActiveInHierarchy);
        copy.SetActive(true);

        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(copy, world.FindComponent<Plane>()!.GameObject);
    }
}
