using System.Numerics;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Routines;

/// <summary>
/// Runs one game in the game scene: the state machine, the rows built before play and one per jump, the retirement
/// of rows behind the player, the end of a game and the restarts. Owns the class-wide pools of planes and rows.
/// </summary>
public sealed partial class GameManager : Component
{
    public static event Action<GameState, GameState>? GameStateChanged;

    private GameState _gameState = GameState.Prepare;
    private static int _gameCount;

    public PlayerController playerController = null!;
    public GameObject spawnerTemplate = null!;
    public UIManager uiManager = null!;
    public GameObject gold = null!;
    public GameObject firstPlane = null!;
    public GameObject[] planes = [];
    public float jumpDistance = 3f;
    public float maxSpeedOfPlane = 6f;
    public float minSpeedOfPlane = 4f;
    public float maxPlaneSpawningInterval = 1.3f;
    public float minPlaneSpawningInterval = 0.95f;
    public float goldFrequency;
    public static List<GameObject>? freePlanes;
    public static List<GameObject>? freeSpawners;
    public static int maxFreeSpawners = 10;
    public static int maxFreePlanes = 20;
    public int initialRows = 3;
    public float leftSpawnerX = 20f;
    public float rightSpawnerX = -30f;
    public int disappearZ = -20;
    public bool reuseObjects;
    public bool freezeAllMovement;
    public bool playerHasFallen;
    public List<GameObject> leftSpawnerList = [];
    public List<GameObject> rightSpawnerList = [];
    public Vector3 randomLeftPosition;
    public Vector3 randomRightPosition;
    public int leftCount;
    public int rightCount;
    public bool check;

    private GameObjectPool? _goldPool;

    /// <summary>Gold pickups taken or gone out of view, for the next planes that carry gold.</summary>
    public GameObjectPool GoldPool => _goldPool ??= new GameObjectPool(gold);

    // Shared by every plane and row of the game: nearly every landing is on a plane that never bounced before.
    internal RoutinePool<PlaneController.BounceRoutine> PlaneBounces { get; } = new();

    internal RoutinePool<SpawnerController.LaunchRoutine> RowLaunches { get; } = new();

    internal RoutinePool<GoldController.ColorCycleRoutine> GoldColorCycles { get; } = new();

    public GameState GameState
    {
        get => _gameState;
        set
        {
            if (value == _gameState) return;
            var old = _gameState;
            _gameState = value;
            // A run stands still while a dialog or popup that takes every tap is open over it.
            World.HoldsGameTimeUnderModal = value == GameState.Playing;
            GameStateChanged?.Invoke(value, old);
        }
    }

    public static int GameCount
    {
        get => _gameCount;
        set => _gameCount = value;
    }

    public void StartGame() => GameState = GameState.Playing;

    public void GameOver() => StartRoutine(CRGameOver());

    public void RestartGame(float delay) => StartRoutine(CRRestartGame(delay));

    public void RestartGame_1(float delay) => StartRoutine(CRRestartGame_1(delay));

    public void PlayerController_PlayerDie(PlayerController.DeathType deathType)
    {
        if (deathType == PlayerController.DeathType.Fall) playerHasFallen = true;
        StartRoutine(CRGameOver());
    }

    public IEnumerator<Wait> CRPrepareGame(int initialSpawners)
    {
        uiManager.ShowLoadingUI();
        randomLeftPosition = new Vector3(leftSpawnerX, firstPlane.Transform.Position.Y, jumpDistance);
        for (var i = 0; i < initialSpawners; i++)
        {
            CreateSpawner(Left);
            yield return Wait.NextFrame;
        }
        randomRightPosition = new Vector3(rightSpawnerX, firstPlane.Transform.Position.Y, 2f * jumpDistance);
        for (var i = 0; i < initialSpawners; i++)
        {
            CreateSpawner(Right);
            yield return Wait.NextFrame;
        }
        yield return Wait.Seconds(1f);
        uiManager.HideLoadingUI();
    }

    public IEnumerator<Wait> CRGameOver()
    {
        var sound = SoundManager.Instance;
        sound.PlaySound(sound.gameOver, true, 1f);
        GameState = GameState.GameOver;
        GameCount++;
        if (!playerHasFallen) yield break;
        freezeAllMovement = true;
        yield return Wait.Seconds(2f);
        freezeAllMovement = false;
    }

    public IEnumerator<Wait> CRRestartGame(float delay)
    {
        yield return Wait.Seconds(delay);
        World.Scenes.Load(World.Scenes.ActiveSceneName);
    }

    public IEnumerator<Wait> CRRestartGame_1(float delay)
    {
        World.KeepAcrossLoads(GameObject);
        yield return Wait.Seconds(delay);
        var load = World.Scenes.LoadInBackground(World.Scenes.ActiveSceneName);
        while (!load.IsDone) yield return Wait.NextFrame;
        HandOverToNewScene();
    }

    // Outside the routine: destroying our own object disposes the routine, which clears the iterator's state.
    private void HandOverToNewScene()
    {
        var world = World;
        world.DestroyImmediate(GameObject);
        if (world.FindComponent<GameManager>() is { } next) next.GameState = GameState.Playing;
        else Log.Error("New GameManager not found in the scene");
    }

    protected override void OnEnabled() => PlayerController.PlayerDied += PlayerController_PlayerDie;

    protected override void OnDisabled()
    {
        PlayerController.PlayerDied -= PlayerController_PlayerDie;
        // A game left while playing (the scene replaced under it) holds no other scene.
        if (_gameState == GameState.Playing) World.HoldsGameTimeUnderModal = false;
    }

    protected override void OnStarted()
    {
        ScoreManager.Instance.Reset();
        if (!reuseObjects)
        {
            maxFreeSpawners = 0;
            maxFreePlanes = 0;
        }
        if (freeSpawners is null) freeSpawners = new List<GameObject>(maxFreeSpawners);
        else freeSpawners.Clear();
        if (freePlanes is null) freePlanes = new List<GameObject>(maxFreePlanes);
        else freePlanes.Clear();
        StartRoutine(CRPrepareGame(initialRows));
    }

    protected override void OnUpdate()
    {
        // Only a drawn world copies ahead: there a frame spent copying is one the player sees stall, while an undrawn
        // one (headless, a replay being verified) would build megabytes per scene for nothing.
        if (World.Views.ForDrawing && (GameState == GameState.Prepare || uiManager.loadingUI.ActiveSelf)) MakeCopiesAheadWhileWaiting();
        if (!playerController.Exists || GameState == GameState.GameOver) return;
        if (playerController.isTouched && !check)
        {
            check = true;
            var count = playerController.count;
            var odd = count % 2 != 0;
            CreateSpawner(odd ? Left : Right);
            if (count >= 3) RetireOldestRow(odd);
        }
        if (!playerController.isTouched) check = false;
    }

    /// <summary>Puts the class-wide state back to how a fresh process has it; tests call this between worlds.</summary>
    internal static void ResetClassWideState()
    {
        GameStateChanged = null;
        _gameCount = 0;
        freePlanes = null;
        freeSpawners = null;
        maxFreeSpawners = 10;
        maxFreePlanes = 20;
    }
}
