using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;

namespace Wingstep.Game.Content;

/// <summary>
/// Points a plane's nose where its row flies: planes are never rotated (they fly along the world axes), so the
/// look is swapped for the mirrored model and the propeller moves to the other end. Set at start and whenever the
/// plane is given a direction, rather than checked every frame on a thousand planes that keep theirs.
/// </summary>
internal sealed class PlaneFacing : Component
{
    public Model noseRight = null!;
    public Model noseLeft = null!;
    public GameObject propeller = null!;

    private PlaneController? _plane;
    private MeshRenderer _renderer = null!;
    private float _facing;

    protected override void OnStarted()
    {
        _plane = GameObject.RequireComponent<PlaneController>();
        _renderer = GameObject.RequireComponent<MeshRenderer>();
        Apply();
    }

    /// <summary>Follows the plane's direction; before the start hook there is nothing to follow yet.</summary>
    public void Apply()
    {
        if (_plane is null) return;
        var facing = _plane.dir.X < 0f ? -1f : 1f;
        if (facing == _facing) return;
        _facing = facing;
        _renderer.Model = facing > 0f ? noseRight : noseLeft;
        propeller.Transform.LocalPosition = new Vector3(facing * PlaneModels.PropellerX, 0f, 0f);
    }
}
