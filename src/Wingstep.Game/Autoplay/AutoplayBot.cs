using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Engine.Physics;

namespace Wingstep.Game.Autoplay;

/// <summary>
/// Plays the game by tapping, as a player would: it starts a game from the start screen, and during play it reads
/// where the planes of the next row are and how fast they fly, and taps when one of them will be under the landing
/// spot when the jump ends. After a game over it presses "play again", which costs a heart; with no heart left it
/// takes the free restart to the start screen instead and waits there until the hearts refill (one every five
/// minutes of play time), as a player without gems would.
/// </summary>
public sealed class AutoplayBot(World world)
{
    // How far inside a plane's edge the landing spot must be: the jump's end is known only to about a frame.
    private const float EdgeMargin = 0.35f;

    // Weights of a moment to jump: the landing's distance from the plane's centre, where the landed plane will
    // have carried the player after a typical stay, and the time spent waiting.
    private const float OffsetWeight = 2f;
    private const float NextRideSeconds = 0.6f;
    private const float WaitWeight = 1f;

    // Waiting is weighed no further than the player can ride before it nears the screen's edge (-1 left, 1 right).
    private const float ScreenEdge = 0.8f;
    private const int LookAheadFrames = 90;

    private const int FramesBeforeStart = 20;
    private const int FramesBeforeRestart = 60;

    // Room for the planes of the rows not yet retired (at most 56 in a 200,000-frame run), so the scan grows nothing in play.
    private readonly List<GameObject> _planes = new(128);
    private readonly List<(float X, float Velocity, float HalfWidth)> _candidates = [];
    private GameManager? _game;
    private int _waited;
    private Vector2? _pressing;

    /// <summary>Whether to tap the game-over screen for another game.</summary>
    public bool PlayAgain { get; init; } = true;

    /// <summary>The input of the next frame: the host's own input, plus a tap or a button press when the bot wants one.</summary>
    public InputSample Next(InputSample input)
    {
        // A button press is held for one frame and released over the same point in the next.
        if (_pressing is { } point)
        {
            _pressing = null;
            return input with { PointerPosition = point, PointerHeld = false };
        }
        if (WantsTap()) return input with { TapPressed = true };
        if (_pressing is { } press) return input with { PointerPosition = press, PointerHeld = true };
        return input;
    }

    private bool WantsTap()
    {
        if (_game is not { Exists: true }) _game = world.FindComponent<GameManager>();
        if (_game is null) return false;
        var ui = _game.uiManager;
        switch (_game.GameState)
        {
            case GameState.Prepare:
                return WaitThenTap(ui.tapToStart.ActiveSelf && !ui.loadingUI.ActiveSelf && HasHeart(), FramesBeforeStart);
            case GameState.GameOver:
                if (PlayAgain && WaitThenTap(ui.overBg.ActiveSelf, FramesBeforeRestart)) Press(HasHeart() ? ui.playAgainBtn : ui.restartBtn);
                return false;
            case GameState.Playing:
                _waited = 0;
                return WantsToJump(_game);
            default:
                return false;
        }
    }

    private static bool HasHeart() => HeartSystem.instance is { heartNum: > 0 };

    private void Press(GameObject button)
    {
        if (button.GetComponent<Wingstep.Engine.Ui.Widget>() is { } widget) _pressing = world.Ui.ReferenceToWindow(widget.Rect.Center);
    }

    private bool WaitThenTap(bool ready, int frames)
    {
        if (!ready)
        {
            _waited = 0;
            return false;
        }
        if (++_waited < frames) return false;
        _waited = 0;
        return true;
    }

    private bool WantsToJump(GameManager game)
    {
        var player = game.playerController;
        if (!player.Exists || player.isTouched || player.touchDisable) return false;
        var position = player.Transform.Position;
        var landingZ = position.Z + game.jumpDistance;
        // The tap is seen this frame and the landing test runs when the jump clip ends, about a frame later.
        var frame = world.Time.Delta > 0f ? world.Time.Delta : 1f / 60f;
        var flight = player.playerJump.Length + frame;
        var frozen = game.freezeAllMovement;
        var ride = !frozen && player.GameObject.Parent?.GetComponent<PlaneController>() is { stopMoving: false } carrier
            ? carrier.dir.X * carrier.speed
            : 0f;

        _candidates.Clear();
        CollectLivePlanes(game);
        foreach (var plane in _planes)
        {
            var planePosition = plane.Transform.Position;
            if (MathF.Abs(planePosition.Z - landingZ) > 0.5f) continue;
            if (plane.GetComponent<PlaneController>() is not { } controller || plane.GetComponent<Collider>() is not { } collider) continue;
            var velocity = controller.stopMoving || frozen ? 0f : controller.dir.X * controller.speed;
            _candidates.Add((planePosition.X, velocity, collider.WorldBounds.Size.X / 2f - EdgeMargin));
        }
        if (_candidates.Count == 0) return false;

        // Look ahead frame by frame: where the player will be if it waits, how safely a jump then would land, and
        // where the plane landed on would carry it next. Tap now if now is the best moment.
        var bestDelay = -1;
        var bestCost = float.PositiveInfinity;
        for (var delay = 0; delay <= LookAheadFrames; delay++)
        {
            var wait = delay * frame;
            var x = position.X + ride * wait;
            if (delay > 0 && MathF.Abs(ScreenX(position with { X = x })) > ScreenEdge) break;
            foreach (var (planeX, velocity, halfWidth) in _candidates)
            {
                var offset = MathF.Abs(planeX + velocity * (wait + flight) - x);
                if (offset > halfWidth) continue;
                var cost = OffsetWeight * offset + MathF.Abs(x + velocity * NextRideSeconds) + WaitWeight * wait;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestDelay = delay;
                }
            }
        }
        return bestDelay == 0;
    }

    // Only rows not yet retired can be under the landing spot: a row is retired two rows behind the player and then
    // only slides back, and planes leave their row only at the end of that slide (to be pooled, switched off). So the
    // live rows' planes are every plane the whole scene's tag search would find near the landing spot.
    private void CollectLivePlanes(GameManager game)
    {
        _planes.Clear();
        CollectPlanes(game.leftSpawnerList, game.leftCount);
        CollectPlanes(game.rightSpawnerList, game.rightCount);
    }

    private void CollectPlanes(List<GameObject> rows, int firstLive)
    {
        for (var r = firstLive; r < rows.Count; r++)
        {
            var row = rows[r];
            if (!row.ActiveInHierarchy) continue;
            var children = row.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (child.ActiveInHierarchy && child.CompareTag("Plane")) _planes.Add(child);
            }
        }
    }

    private float ScreenX(Vector3 position)
    {
        if (world.Cameras.Count == 0) return 0f;
        var camera = world.Cameras[0];
        var clip = Vector4.Transform(new Vector4(position, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
        return clip.W > 0f ? clip.X / clip.W : 0f;
    }
}
