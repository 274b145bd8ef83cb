/// <summary>The game's state; shared with the rest of the game through <see cref="GameManager.GameStateChanged"/>.</summary>
public enum GameState
{
    Prepare = 0,
    Playing = 1,
    Paused = 2,
    PreGameOver = 3,
    GameOver = 4,
}
