using Wingstep.Engine.Core;

namespace Wingstep.Game.Content;

/// <summary>
/// Keeps the far scenery around the camera as it moves forward: the land below follows the camera's z, and clouds
/// that fall behind the camera move ahead again, drifting slowly sideways.
/// </summary>
internal sealed class SkyFollower : Component
{
    public GameObject camera = null!;
    public GameObject land = null!;
    public float landAhead = 160f;
    public float cloudSpan = 180f;
    public float cloudBehind = 25f;
    public float driftSpeed = 0.6f;

    protected override void OnLateUpdate()
    {
        // Scenery for the eye only (no collider, no view hook, out of the game's random source): undrawn, it may stay behind.
        if (!World.Views.ForDrawing) return;
        var cameraZ = camera.Transform.Position.Z;
        var landPosition = land.Transform.Position;
        land.Transform.Position = landPosition with { Z = cameraZ + landAhead };
        var clouds = GameObject.Children;
        for (var i = 0; i < clouds.Count; i++)
        {
            var cloud = clouds[i].Transform;
            var position = cloud.Position;
            position.X += driftSpeed * Time.Delta * (i % 2 == 0 ? 1f : 0.6f);
            if (position.X > 70f) position.X -= 140f;
            if (position.Z < cameraZ - cloudBehind) position.Z += cloudSpan;
            cloud.Position = position;
        }
    }
}
