using Wingstep.Engine.Core;

/// <summary>On a child of the player with a visible part of its own: ends the game when the player drifts out of view.</summary>
public sealed class PlayerInvisibleDetector : Component
{
    protected override void OnLeftView()
    {
        var player = GameObject.Parent!.RequireComponent<PlayerController>();
        if (player.gameManager.GameState == GameState.Playing) player.Die(PlayerController.DeathType.OutOfView);
        World.Destroy(player.GameObject, 1f);
    }
}
