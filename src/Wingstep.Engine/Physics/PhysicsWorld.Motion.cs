using System.Numerics;

namespace Wingstep.Engine.Physics;

/// <summary>Moving one dynamic body through a fixed step.</summary>
public sealed partial class PhysicsWorld
{
    // Indices (into the snapshot) of the solid colliders of the body being moved.
    private readonly List<int> _moving = [];

    private void MoveBody(RigidBody body, float dt)
    {
        _moving.Clear();
        var hasBox = false;
        Bounds box = default;
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (!ReferenceEquals(_owners[i], body) || _colliders[i].IsTrigger) continue;
            _moving.Add(i);
            box = hasBox ? box.Encapsulate(_bounds[i]) : _bounds[i];
            hasBox = true;
        }

        var velocity = body.Velocity;
        if (body.UseGravity) velocity += Gravity * dt;
        if (!hasBox)
        {
            body.Velocity = velocity;
            body.Ground = null;
            body.Transform.Position += velocity * dt;
            return;
        }

        // Ride along with what the body stood on, then leave any box that moved into it.
        if (body.Ground is { } ground)
        {
            if (ground.IsActiveAndEnabled) Shift(body, ref box, ground.WorldBounds.Center - body.GroundAnchor);
            body.Ground = null;
        }
        PushOut(body, ref box, ref velocity);

        // Axis by axis, vertical first: a body sliding over boxes that lie side by side does not catch their edges.
        var step = velocity * dt;
        for (var pass = 0; pass < 3; pass++)
        {
            var axis = pass == 0 ? 1 : pass == 1 ? 0 : 2;
            var wanted = step[axis];
            if (wanted == 0f) continue;
            var allowed = Sweep(body, box, axis, wanted, out var blocker);
            Shift(body, ref box, AxisVector(axis, allowed));
            if (blocker is null) continue;
            velocity = WithAxis(velocity, axis, 0f);
            if (axis == 1 && wanted < 0f) body.Ground = blocker;
        }
        if (body.Ground is null)
        {
            Sweep(body, box, 1, -2f * Skin, out var below);
            body.Ground = below;
        }
        if (body.Ground is { } standingOn) body.GroundAnchor = standingOn.WorldBounds.Center;
        body.Velocity = velocity;
    }

    /// <summary>How far the box can move along one axis before a solid collider stops it.</summary>
    private float Sweep(RigidBody body, Bounds box, int axis, float distance, out Collider? blocker)
    {
        blocker = null;
        var allowed = distance;
        var min = box.Min;
        var max = box.Max;
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (!Blocks(body, i)) continue;
            var other = _bounds[i];
            if (!OverlapsAcross(min, max, other.Min, other.Max, axis)) continue;
            // Gap ahead of the box; slightly negative when the body was stopped at this face with float error.
            var gap = distance > 0f ? other.Min[axis] - max[axis] : min[axis] - other.Max[axis];
            if (gap < -Skin) continue;
            var reach = Math.Max(gap, 0f);
            if (reach >= MathF.Abs(allowed)) continue;
            allowed = distance > 0f ? reach : -reach;
            blocker = _colliders[i];
        }
        return allowed;
    }

    /// <summary>Moves the body out of boxes that overlap it (a kinematic box moved into it), the shortest way.</summary>
    private void PushOut(RigidBody body, ref Bounds box, ref Vector3 velocity)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (!Blocks(body, i)) continue;
            var other = _bounds[i];
            var bestAxis = -1;
            var bestDepth = float.PositiveInfinity;
            var bestSign = 0f;
            for (var axis = 0; axis < 3; axis++)
            {
                var intoMin = box.Max[axis] - other.Min[axis];
                var intoMax = other.Max[axis] - box.Min[axis];
                var depth = Math.Min(intoMin, intoMax);
                if (depth <= Skin)
                {
                    bestAxis = -1;
                    break;
                }
                if (depth < bestDepth)
                {
                    bestDepth = depth;
                    bestAxis = axis;
                    bestSign = intoMin < intoMax ? -1f : 1f;
                }
            }
            if (bestAxis < 0) continue;
            Shift(body, ref box, AxisVector(bestAxis, bestSign * bestDepth));
            if (velocity[bestAxis] * bestSign < 0f) velocity = WithAxis(velocity, bestAxis, 0f);
        }
    }

    // Solid colliders of other bodies or of no body, outside the moving body's own hierarchy.
    private bool Blocks(RigidBody body, int index)
    {
        var collider = _colliders[index];
        if (collider.IsTrigger || ReferenceEquals(_owners[index], body)) return false;
        return !Related(collider.GameObject, body.GameObject);
    }

    private void Shift(RigidBody body, ref Bounds box, Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        body.Transform.Position += delta;
        box = box with { Center = box.Center + delta };
        for (var i = 0; i < _moving.Count; i++)
        {
            var index = _moving[i];
            _bounds[index] = _bounds[index] with { Center = _bounds[index].Center + delta };
        }
    }

    // Overlap by more than the skin on both axes other than the one moved along.
    private static bool OverlapsAcross(Vector3 min, Vector3 max, Vector3 otherMin, Vector3 otherMax, int axis)
    {
        for (var a = 0; a < 3; a++)
        {
            if (a == axis) continue;
            if (max[a] - otherMin[a] <= Skin || otherMax[a] - min[a] <= Skin) return false;
        }
        return true;
    }

    private static Vector3 AxisVector(int axis, float value) => WithAxis(Vector3.Zero, axis, value);

    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        v[axis] = value;
        return v;
    }
}
