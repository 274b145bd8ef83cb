/*
 * Moves the starting plane through three stages: it is parked behind its scene position at start,
 * glides in when the state becomes Playing, and slides off along negative z once the player has
 * been touched. Each stage's routine starts the next, and leaving the view destroys the object.
 */
using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Routines;

/// <summary>The plane the player starts on: slides into place when a game starts and away after the first jump.</summary>
public sealed class FirstPlaneController : Component
{
    private const float HiddenOffset = 20f;
    private const float LeaveSpeed = 15f;

    public PlayerController playerController = null!;
    public Vector3 initialPos;

    public void OnGameStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.Playing) StartRoutine(WaitAndAppear());
    }

    public IEnumerator<Wait> WaitAndAppear()
    {
        var start = Transform.Position;
        var end = initialPos;
        var duration = playerController.waitTimeToEnableTouch;
        var t = 0f;
        while (t < duration)
        {
            t += Time.Delta;
            // The last step usually overshoots the duration, so the clamp makes the plane land
            // exactly on its target: with a duration of 0.5, a t of 0.52 gives 1, not 1.04.
            Transform.Position = start + (end - start) * Math.Clamp(t / duration, 0f, 1f);
            yield return Wait.NextFrame;
        }
        StartRoutine(WaitAndHide());
    }

    public IEnumerator<Wait> WaitAndHide()
    {
        while (!playerController.isTouched) yield return Wait.NextFrame;
        yield return Wait.Seconds(0.5f);
        // Has no exit of its own; it runs until OnLeftView destroys the object.
        while (true)
        {
            Transform.Translate(new Vector3(0f, 0f, -LeaveSpeed) * Time.Delta);
            yield return Wait.NextFrame;
        }
    }

    protected override void OnEnabled() => GameManager.GameStateChanged += OnGameStateChanged;

    protected override void OnDisabled() => GameManager.GameStateChanged -= OnGameStateChanged;

    protected override void OnStarted()
    {
        initialPos = Transform.Position;
        Transform.Position = initialPos - new Vector3(0f, 0f, HiddenOffset);
    }

    protected override void OnLeftView() => World.Destroy(GameObject);
}
