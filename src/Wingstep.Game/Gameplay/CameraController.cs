using Wingstep.Engine.Core;

/// <summary>Moves the camera forward along z behind the player, never backwards, and stops for good at the end of a game.</summary>
public sealed class CameraController : Component
{
    public GameObject parentPlayer = null!;
    public GameManager gameManager = null!;
    public float originalDeltaZ;
    public float jumpDistance;

    protected override void OnStarted()
    {
        jumpDistance = gameManager.jumpDistance;
        originalDeltaZ = Transform.Position.Z - parentPlayer.Transform.Position.Z;
    }

    protected override void OnLateUpdate()
    {
        if (!parentPlayer.Exists || gameManager.GameState == GameState.GameOver) return;
        var lag = Transform.Position.Z - parentPlayer.Transform.Position.Z;
        var limit = originalDeltaZ - jumpDistance;
        if (lag < limit)
        {
            var position = Transform.Position;
            Transform.Position = position with { Z = position.Z + (limit - lag) * Time.SmoothDelta };
        }
    }
}
