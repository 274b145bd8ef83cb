/*
 * Checks which contacts and trigger entries a physics world reports against an independent
 * brute-force answer. Build fills a world with one named layout, whose Recorder components write
 * what they are told into a shared journal. The theory then steps the world frame by frame and
 * compares the journal with what AllPairsBegan derives from the colliders' bounds. The touching
 * set carries overlapping pairs from one stepped frame to the next, so a pair counts as begun when
 * it was absent before. PathMover and Blinker drive the boxes from inside the fixed step.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;

namespace Wingstep.Engine.Tests.Physics;

/// <summary>
/// The broad phase must offer every pair the all-pairs test would begin: after each frame the hooks delivered are
/// compared with a brute-force check of every pair of colliders, in registration order.
/// </summary>
public class BroadPhaseTests
{
    /// <summary>
    /// Each name must match a case in Build, which throws for a name it doesn't know.
    /// </summary>
    public static TheoryData<string> Layouts => ["touching edges", "fast body", "leaving and re-entering", "leaving from the middle", "sliding rows", "spread then stacked"];

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Began_pairs_are_exactly_those_of_testing_every_pair(string layout)
    {
        var world = new World(seed: 3);
        var journal = new List<string>();
        // The count tells the loop below whether a frame ran a fixed step; without it,
        // expectations would be computed for frames in which the physics did nothing.
        var steps = world.Create("clock").AddComponent<StepCounter>();
        Build(world, layout, journal);
        var touching = new HashSet<(Collider, Collider)>();
        var began = 0;

        for (var frame = 0; frame < 240; frame++)
        {
            // Emptied per frame, so the comparison sees this frame's deliveries alone.
            journal.Clear();
            var before = steps.Steps;
            world.Step(FrameClock.Frame, default);
            // A frame without a fixed step moves nothing and begins nothing.
            var expected = steps.Steps > before ? AllPairsBegan(world, touching) : [];
            // SequenceEqual compares order as well as content, so the right pairs delivered in a
            // different order also fail.
            Assert.True(expected.SequenceEqual(journal), $"{layout}, frame {frame}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", journal)}]");
            began += expected.Count;
        }
        Assert.True(began > 0, $"{layout}: nothing ever began, so the layout tests nothing");
    }

    private static void Build(World world, string layout, List<string> journal)
    {
        switch (layout)
        {
            case "touching edges":
                // The floor's top is at 0.5 and this unit cube spans y 0.5 to 1.5, so the faces
                // meet with no gap at all.
                Recorded(world, journal, "floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
                // Resting exactly on the floor's face, and side by side with another body exactly edge to edge.
                Recorded(world, journal, "resting", new Vector3(0f, 1f, 0f), Vector3.One, body: Kind.Dynamic, gravity: false);
                Recorded(world, journal, "beside", new Vector3(1f, 1f, 0f), Vector3.One, body: Kind.Dynamic, gravity: false);
                Recorded(world, journal, "gate", new Vector3(-1f, 1f, 0f), Vector3.One, trigger: true);
                Recorded(world, journal, "apart", new Vector3(3.01f, 1f, 0f), Vector3.One, body: Kind.Kinematic);
                break;
            case "fast body":
                Recorded(world, journal, "thin floor", Vector3.Zero, new Vector3(4f, 0.05f, 4f));
                // Moves far more than its own 0.2 size in a step, so it can be above the gate in
                // one step and below it in the next.
                Recorded(world, journal, "bullet", new Vector3(0f, 30f, 0f), new Vector3(0.2f), body: Kind.Dynamic, velocity: new Vector3(0f, -400f, 0f));
                Recorded(world, journal, "gate", new Vector3(0f, 15f, 0f), new Vector3(4f, 0.1f, 4f), trigger: true);
                // Three units a step: x is -1 at step 13 and 2 at step 14, so the dart jumps over
                // the ring (x -0.25 to 0.25) and no entry is expected there.
                Moved(Recorded(world, journal, "dart", new Vector3(-40f, 5f, 0f), new Vector3(0.3f), body: Kind.Kinematic), step => new Vector3(-40f + step * 3f, 5f, 0f));
                Recorded(world, journal, "ring", new Vector3(0f, 5f, 0f), new Vector3(0.5f, 2f, 2f), trigger: true);
                break;
            case "leaving and re-entering":
                Recorded(world, journal, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
                // The two overlap while |x| is at most 1.5: inside at step 2 (x about 1.18),
                // outside at step 3 (1.74), and inside again at step 19 (1.15), which must be a
                // new entry.
                Moved(Recorded(world, journal, "swinger", Vector3.Zero, Vector3.One, body: Kind.Kinematic),
                    step => new Vector3(4f * MathF.Sin(step * 0.15f), 0f, 0f));
                var blinker = Recorded(world, journal, "blinker", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f), body: Kind.Kinematic);
                blinker.GameObject.AddComponent<Blinker>();
                break;
            case "leaving from the middle":
                // Every other box switches off and on: the boxes registered after one that leaves move down the list.
                for (var i = 0; i < 8; i++)
                {
                    // A lambda captures the variable, not its value, and a for loop has one i for
                    // all rounds; without this copy every path would use the final i.
                    var index = i;
                    var box = Recorded(world, journal, $"box {i}", Vector3.Zero, new Vector3(0.8f),
                        body: index % 3 == 0 ? Kind.Dynamic : Kind.Kinematic, gravity: false, trigger: index % 4 == 2);
                    // Neighbours sit 0.3 apart in y and are 0.8 tall, so boxes one or two places
                    // apart can overlap when their swings in x bring them together.
                    Moved(box, step => new Vector3(3f * MathF.Sin(step * 0.07f + index), 0.3f * index, 0f));
                    if (index % 2 == 1) box.GameObject.AddComponent<Blinker>();
                }
                break;
            case "sliding rows":
                for (var row = 0; row < 6; row++)
                {
                    for (var k = 0; k < 5; k++)
                    {
                        var name = $"plane {row}.{k}";
                        var plane = Recorded(world, journal, name, Vector3.Zero, new Vector3(2f, 0.3f, 2f), body: Kind.Kinematic);
                        var direction = row % 2 == 0 ? 1f : -1f;
                        // Copies for the lambda below, because row and k go on changing after this
                        // round; offset spaces the planes of a row 4.5 apart.
                        var (r, offset) = (row, k * 4.5f);
                        // Even rows slide towards +x and odd rows towards -x, at 0.11, 0.22 or
                        // 0.33 a step, so the order of the planes along x keeps changing.
                        Moved(plane, step => new Vector3(direction * (-12f + offset + step * 0.11f * (1 + r % 3)), 0f, r * 3f - step * 0.05f));
                        if (k % 2 == 0)
                        {
                            // The child has a collider but no body of its own, so an entry is
                            // reported to the gold and also to the plane whose body carries it.
                            var gold = plane.GameObject.CreateChild($"gold {row}.{k}", new Vector3(0f, 1.5f, 0f));
                            var trigger = gold.AddComponent<Collider>();
                            trigger.IsTrigger = true;
                            gold.AddComponent<Recorder>().Journal = journal;
                        }
                    }
                }
                // Its z meets that of row r after (3r + 2) / 0.11 steps, about 18 for row 0 and
                // 155 for row 5. Bobbing takes its underside from -0.1 to 1.1, so it dips below
                // the plane tops at 0.15 and rises clear again.
                Moved(Recorded(world, journal, "player", Vector3.Zero, new Vector3(0.6f, 1f, 0.6f), body: Kind.Dynamic, gravity: false),
                    step => new Vector3(0f, 1f + 0.6f * MathF.Sin(step * 0.2f), step * 0.06f - 2f));
                break;
            case "spread then stacked":
                // Wide along x at first, then gathered into a column along y: the sweep's axis changes on the way.
                for (var i = 0; i < 12; i++)
                {
                    var index = i;
                    var box = Recorded(world, journal, $"box {i}", Vector3.Zero, Vector3.One, body: index % 3 == 0 ? Kind.Dynamic : Kind.Kinematic, gravity: false, trigger: index % 4 == 1);
                    Moved(box, step =>
                    {
                        // Reaches 1 at step 120 and is held there, so the finished column stays
                        // put.
                        var t = Math.Clamp(step / 120f, 0f, 1f);
                        // Starts 6 apart along x, from -33 to 33, and ends 0.95 apart along y,
                        // where unit cubes overlap their neighbours by 0.05.
                        return Vector3.Lerp(new Vector3(index * 6f - 33f, 0f, 0f), new Vector3(0.2f * index, index * 0.95f, 0f), t);
                    });
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(layout), layout, null);
        }
    }

    // Brute force over every pair, with the rules the physics world states: which pairs count, which touch.
    private static List<string> AllPairsBegan(World world, HashSet<(Collider, Collider)> touching)
    {
        // Taken in list order with i < j, so a pair has one key, (earlier, later). That relies on
        // two colliders that stay registered keeping their relative order.
        var colliders = world.Physics.Colliders;
        var now = new HashSet<(Collider, Collider)>();
        var expected = new List<string>();
        for (var i = 0; i < colliders.Count; i++)
        {
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var (a, b) = (colliders[i], colliders[j]);
                var (ownerA, ownerB) = (Owner(a), Owner(b));
                // Covers two colliders of one body, and also two without an active body, since
                // both owners are then null: a static trigger never reacts to a static box.
                if (ReferenceEquals(ownerA, ownerB)) continue;
                var trigger = a.IsTrigger || b.IsTrigger;
                // The pattern also matches a null owner, so a solid pair counts when at least one
                // side has an active, non-kinematic body.
                if (!trigger && ownerA is not { IsKinematic: false } && ownerB is not { IsKinematic: false }) continue;
                if (!Touching(a.WorldBounds, b.WorldBounds, trigger ? 0f : PhysicsWorld.Skin) || Related(a.GameObject, b.GameObject)) continue;
                // Remembered before the check for an old pair; otherwise a lasting contact would
                // drop out and begin again on the next step.
                now.Add((a, b));
                if (touching.Contains((a, b))) continue;
                Delivered(expected, a, b);
                Delivered(expected, b, a);
            }
        }
        // Replaces the set instead of adding to it, so pairs that came apart are forgotten and can
        // begin anew.
        touching.Clear();
        touching.UnionWith(now);
        return expected;
    }

    /// <summary>
    /// Adds the lines expected for one side: first its own object, then the object of its body if
    /// that is another one. For a gold on a plane this gives "gold 0.0&lt;player" and then "plane
    /// 0.0&lt;player".
    /// </summary>
    private static void Delivered(List<string> expected, Collider self, Collider other)
    {
        if (self.GameObject.GetComponent<Recorder>() is not null) expected.Add($"{self.GameObject.Name}<{other.GameObject.Name}");
        if (self.AttachedBody is { } body && !ReferenceEquals(body.GameObject, self.GameObject) && body.GameObject.GetComponent<Recorder>() is not null)
        {
            expected.Add($"{body.GameObject.Name}<{other.GameObject.Name}");
        }
    }

    /// <summary>
    /// A switched-off body gives null, so its collider is treated like one without a body.
    /// </summary>
    private static RigidBody? Owner(Collider collider) => collider.AttachedBody is { IsActiveAndEnabled: true } body ? body : null;

    /// <summary>
    /// The comparisons include equality, so boxes that share just a face, edge or corner touch even
    /// with a gap of 0.
    /// </summary>
    private static bool Touching(Bounds a, Bounds b, float gap) =>
        a.Min.X <= b.Max.X + gap && a.Max.X >= b.Min.X - gap &&
        a.Min.Y <= b.Max.Y + gap && a.Max.Y >= b.Min.Y - gap &&
        a.Min.Z <= b.Max.Z + gap && a.Max.Z >= b.Min.Z - gap;

    /// <summary>
    /// Walks up from both sides, as either may be the ancestor. Siblings are not related.
    /// </summary>
    private static bool Related(GameObject a, GameObject b)
    {
        for (var o = a; o is not null; o = o.Parent) if (ReferenceEquals(o, b)) return true;
        for (var o = b; o is not null; o = o.Parent) if (ReferenceEquals(o, a)) return true;
        return false;
    }

    private enum Kind
    {
        None,
        Kinematic,
        Dynamic,
    }

    /// <summary>
    /// The journal is set before any step runs; a Recorder without one would throw in its first
    /// hook.
    /// </summary>
    private static Collider Recorded(World world, List<string> journal, string name, Vector3 position, Vector3 size,
        Kind body = Kind.None, bool gravity = true, bool trigger = false, Vector3 velocity = default)
    {
        var collider = PhysicsScene.Box(world, name, position, size, trigger);
        if (body != Kind.None) PhysicsScene.Body(collider, kinematic: body == Kind.Kinematic, gravity: gravity, velocity: velocity);
        collider.GameObject.AddComponent<Recorder>().Journal = journal;
        return collider;
    }

    private static Collider Moved(Collider collider, Func<int, Vector3> path)
    {
        collider.GameObject.AddComponent<PathMover>().Path = path;
        return collider;
    }

    private sealed class Recorder : Component
    {
        public List<string> Journal { get; set; } = null!;

        /// <summary>
        /// Both hooks write the same "self&lt;other" form that Delivered builds, so the journal
        /// doesn't tell contacts from trigger entries.
        /// </summary>
        protected internal override void OnContactBegan(Contact contact) => Journal.Add($"{GameObject.Name}<{contact.Other.GameObject.Name}");

        protected internal override void OnTriggerEntered(Collider other) => Journal.Add($"{GameObject.Name}<{other.GameObject.Name}");
    }

    // Moved by code before each physics step, so after a frame the boxes stand where the step saw them.
    private sealed class PathMover : Component
    {
        private int _step;

        public Func<int, Vector3> Path { get; set; } = null!;

        /// <summary>
        /// Counts first, so the first step uses Path(1) and replaces the position the box was
        /// created with.
        /// </summary>
        protected internal override void OnFixedStep() => Transform.Position = Path(++_step);
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        protected internal override void OnFixedStep() => Steps++;
    }

    // Switches its collider off and on: coming back while still overlapping is a new entry.
    private sealed class Blinker : Component
    {
        private int _step;

        protected internal override void OnFixedStep()
        {
            // Off at step 15, on at step 30, and so on every 15 steps.
            if (++_step % 15 == 0) GameObject.RequireComponent<Collider>().Enabled = !GameObject.RequireComponent<Collider>().Enabled;
        }
    }
}
