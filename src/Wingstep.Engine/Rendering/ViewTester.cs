using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Physics;

namespace Wingstep.Engine.Rendering;

/// <summary>
/// Decides headless, with the renderer's matrices, which renderers some camera sees, and raises the left-view
/// hook on a renderer's object only when it goes from visible to not visible.
/// </summary>
public sealed class ViewTester
{
    private readonly World _world;
    // Six planes per camera (a·x + d ≥ 0 inside), rebuilt every run; grown, never shrunk.
    private Vector4[] _planes = new Vector4[6];
    private readonly List<MeshRenderer> _left = [];
    // Made ahead with copies of templates (World.MakeCopiesAhead), for the trees those copies become.
    private readonly Stack<ViewGroup> _spareGroups = [];
    private int _pass;
    private const int MinGroupChildren = 3;
    // The tested renderers filed by tree (see File), and what they were filed against.
    private MeshRenderer[] _members = [];
    private Tree[] _trees = [];
    private int _treeCount;
    private int _filing;
    private int _filedStructure = -1;
    private int _filedList = -1;
    private bool _filedForDrawing;

    // A tree's renderers are _members[Start..End); Applied is the answer its box gave them all last pass, if any.
    private struct Tree
    {
        public Transform Root;
        public int Start;
        public int End;
        public ViewGroup.Answer Applied;
    }

    internal ViewTester(World world) => _world = world;

    internal void MakeGroupsAhead(int count)
    {
        _spareGroups.EnsureCapacity(_spareGroups.Count + count);
        for (var i = 0; i < count; i++) _spareGroups.Push(new ViewGroup());
    }

    /// <summary>
    /// Whether something draws the renderers this marks visible (true unless told otherwise). When nothing does
    /// (headless, a replay being verified), only renderers whose objects have a left-view hook are tested: the hooks
    /// are the same, and a world of moving scenery saves most of its view tests.
    /// </summary>
    public bool ForDrawing { get; set; } = true;

    // Grown as a list grows, so a run's slowly growing numbers of renderers and trees seldom allocate.
    internal void EnsureRoom(int renderers, int trees)
    {
        if (_members.Length < renderers) Array.Resize(ref _members, Math.Max(renderers, _members.Length * 2));
        if (_trees.Length < trees) Array.Resize(ref _trees, Math.Max(trees, _trees.Length * 2));
    }

    /// <summary>Room for this many renderers leaving the view in one pass, as every one of them may.</summary>
    internal void EnsureLeavingRoom(int renderers) => _left.EnsureCapacity(renderers);

    internal void Run()
    {
        var cameras = _world.CameraList;
        if (_planes.Length < cameras.Count * 6) _planes = new Vector4[cameras.Count * 6];
        for (var c = 0; c < cameras.Count; c++) FillPlanes(cameras[c], _planes, c * 6);

        _pass++;
        var structure = _world.StructureVersion;
        if (structure != _filedStructure || _world.RendererListVersion != _filedList || ForDrawing != _filedForDrawing) File(structure);

        for (var t = 0; t < _treeCount; t++)
        {
            ref var tree = ref _trees[t];
            var answer = Decide(tree.Root, cameras.Count);
            // Every renderer of the tree already holds the answer it gave last pass: nothing can change.
            if (answer != ViewGroup.Answer.Undecided && answer == tree.Applied) continue;
            tree.Applied = answer;
            for (var i = tree.Start; i < tree.End; i++)
            {
                var renderer = _members[i];
                var seen = answer == ViewGroup.Answer.AllSeen;
                if (answer == ViewGroup.Answer.Undecided)
                {
                    for (var c = 0; c < cameras.Count && !seen; c++) seen = Sees(renderer, _planes, c * 6);
                }
                if (renderer.IsVisible && !seen) _left.Add(renderer);
                renderer.IsVisible = seen;
            }
        }

        // Hooks run after the pass, in the renderer list's order: they may deactivate objects, which changes the list.
        SortByListIndex(_left);
        for (var i = 0; i < _left.Count; i++) RaiseLeftView(_left[i].GameObject);
        _left.Clear();
    }

    // Files the tested renderers by tree, each tree's in list order, so a pass visits a tree's renderers only when
    // its answer changes or its box cannot give one. Done again when renderers come or go or a parent changes.
    private void File(int structure)
    {
        _filedStructure = structure;
        _filedList = _world.RendererListVersion;
        _filedForDrawing = ForDrawing;
        _filing++;
        var renderers = _world.RendererList;
        EnsureRoom(renderers.Count, 0);
        _treeCount = 0;
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            renderer.ViewListIndex = r;
            if (!ForDrawing && !renderer.HasLeftViewHook(structure))
            {
                // Not tested, so not known to be seen: a hook joining later waits for a pass that sees the object.
                renderer.IsVisible = false;
                renderer.ViewTree = -1;
                continue;
            }
            var root = renderer.Root(structure);
            if (root.ViewTreeFiling != _filing)
            {
                root.ViewTreeFiling = _filing;
                root.ViewTree = _treeCount;
                EnsureRoom(0, _treeCount + 1);
                _trees[_treeCount++] = new Tree { Root = root };
            }
            renderer.ViewTree = root.ViewTree;
            _trees[root.ViewTree].End++;
        }
        var start = 0;
        for (var t = 0; t < _treeCount; t++)
        {
            ref var tree = ref _trees[t];
            var count = tree.End;
            tree.Start = start;
            tree.End = start;
            start += count;
        }
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (renderer.ViewTree >= 0) _members[_trees[renderer.ViewTree].End++] = renderer;
        }
    }

    // Few renderers leave the view in one pass, already in order within each tree.
    private static void SortByListIndex(List<MeshRenderer> renderers)
    {
        for (var i = 1; i < renderers.Count; i++)
        {
            var item = renderers[i];
            var j = i - 1;
            while (j >= 0 && renderers[j].ViewListIndex > item.ViewListIndex)
            {
                renderers[j + 1] = renderers[j];
                j--;
            }
            renderers[j + 1] = item;
        }
    }

    // Once per root and pass: whether every camera's planes leave the root's whole box clearly outside, or one
    // camera's hold it clearly inside; then each renderer under it would get that same answer on its own box.
    private ViewGroup.Answer Decide(Transform root, int cameraCount)
    {
        // A root with fewer children gains little from a box of its own (a plane freed at the end of its row).
        if (root.ViewGroup is null && root.Owner.ChildList.Count < MinGroupChildren) return ViewGroup.Answer.Undecided;
        var group = root.ViewGroup ??= _spareGroups.Count > 0 ? _spareGroups.Pop() : new ViewGroup();
        if (group.Pass == _pass) return group.Decision;
        group.Pass = _pass;
        group.Decision = group.Refresh(root) ? Classify(group, root.WorldMatrix, cameraCount) : ViewGroup.Answer.Undecided;
        return group.Decision;
    }

    private ViewGroup.Answer Classify(ViewGroup group, Matrix4x4 m, int cameraCount)
    {
        var local = group.Center;
        var e = group.Extents;
        var center = Vector3.Transform(local, m);
        var row1 = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13));
        var row2 = Vector3.Abs(new Vector3(m.M21, m.M22, m.M23));
        var row3 = Vector3.Abs(new Vector3(m.M31, m.M32, m.M33));
        var extents = row1 * e.X + row2 * e.Y + row3 * e.Z;
        var reach = MathF.Abs(local.X) + MathF.Abs(local.Y) + MathF.Abs(local.Z) + e.X + e.Y + e.Z;
        var terms = MathF.Abs(m.M41) + MathF.Abs(m.M42) + MathF.Abs(m.M43) + MathF.Max(row1.X + row2.X + row3.X, MathF.Max(row1.Y + row2.Y + row3.Y, row1.Z + row2.Z + row3.Z)) * reach;
        // Ten times the renderers' own slack: their boxes come from matrices rounded along a longer chain.
        var slack = 1e-4f * terms;
        if (!float.IsFinite(slack)) return ViewGroup.Answer.Undecided;
        var size = MathF.Max(MathF.Abs(center.X), MathF.Max(MathF.Abs(center.Y), MathF.Abs(center.Z))) + MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z));
        var outside = 0;
        for (var c = 0; c < cameraCount; c++)
        {
            var inside = true;
            var culled = false;
            for (var i = c * 6; i < c * 6 + 6; i++)
            {
                var p = _planes[i];
                var normal = new Vector3(p.X, p.Y, p.Z);
                var weight = Vector3.Dot(Vector3.Abs(normal), Vector3.One);
                var spread = Vector3.Dot(Vector3.Abs(normal), extents);
                var distance = Vector3.Dot(normal, center) + p.W;
                var doubt = 2f * slack * weight + 1e-4f * (weight * size + MathF.Abs(p.W));
                if (distance + spread < -doubt)
                {
                    culled = true;
                    break;
                }
                if (distance - spread <= doubt) inside = false;
            }
            if (culled) outside++;
            else if (inside) return ViewGroup.Answer.AllSeen;
        }
        return outside == cameraCount ? ViewGroup.Answer.NoneSeen : ViewGroup.Answer.Undecided;
    }

    private static void RaiseLeftView(GameObject target)
    {
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                c.OnLeftView();
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{target.Name}' failed: {e}");
            }
        }
    }

    // Planes of the clip volume -w ≤ x ≤ w, -w ≤ y ≤ w, 0 ≤ z ≤ w, taken from the columns of view × projection
    // (row vectors: clip = (p, 1) · M).
    internal static void FillPlanes(Camera camera, Vector4[] planes, int offset)
    {
        var m = camera.ViewMatrix * camera.ProjectionMatrix;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[offset] = w + x;
        planes[offset + 1] = w - x;
        planes[offset + 2] = w + y;
        planes[offset + 3] = w - y;
        planes[offset + 4] = z;
        planes[offset + 5] = w - z;
    }

    // Most boxes lie clearly inside or clearly outside: the quick box decides those, and only a box that a plane cuts
    // within the quick box's slack gets its exact box, so the answer is always that of the exact box.
    private static bool Sees(MeshRenderer renderer, Vector4[] planes, int offset)
    {
        if (!renderer.RoughBounds(out var center, out var extents, out var slack)) return InsideFrustum(planes, offset, renderer.WorldBounds);
        var size = MathF.Max(MathF.Abs(center.X), MathF.Max(MathF.Abs(center.Y), MathF.Abs(center.Z))) + MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z));
        var clear = true;
        for (var i = offset; i < offset + 6; i++)
        {
            var p = planes[i];
            var normal = new Vector3(p.X, p.Y, p.Z);
            var weight = Vector3.Dot(Vector3.Abs(normal), Vector3.One);
            var reach = Vector3.Dot(Vector3.Abs(normal), extents);
            var distance = Vector3.Dot(normal, center) + p.W + reach;
            // What the box's slack and the rounding of this sum can move it by.
            var doubt = 2f * slack * weight + 1e-5f * (weight * size + MathF.Abs(p.W));
            if (distance < -doubt) return false;
            if (distance <= doubt) clear = false;
        }
        return clear || InsideFrustum(planes, offset, renderer.WorldBounds);
    }

    // Conservative box test: outside only when the box lies wholly behind one plane.
    internal static bool InsideFrustum(Vector4[] planes, int offset, Bounds bounds)
    {
        var center = bounds.Center;
        var extents = bounds.Extents;
        for (var i = offset; i < offset + 6; i++)
        {
            var p = planes[i];
            var normal = new Vector3(p.X, p.Y, p.Z);
            var reach = Vector3.Dot(Vector3.Abs(normal), extents);
            if (Vector3.Dot(normal, center) + p.W + reach < 0f) return false;
        }
        return true;
    }
}
