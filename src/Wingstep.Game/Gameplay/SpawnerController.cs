using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Routines;
using Wingstep.Game.Content;

/// <summary>One row of the lane: launches planes across it at one speed, one after another at a fixed interval.</summary>
public sealed class SpawnerController : Component
{
    public int initialPlanes = 7;
    public Vector3 planeMoveDirection;
    public bool stopRandom = true;
    public float planeSpeed;
    public GameObject gameManagerObj = null!;
    public GameManager gameManager = null!;
    public float waitTime;

    private Routine _launching;

    public void GetStarted()
    {
        stopRandom = false;
        planeSpeed = Random.Range(gameManager.minSpeedOfPlane, gameManager.maxSpeedOfPlane);
        var t = gameManager.maxSpeedOfPlane > gameManager.minSpeedOfPlane
            ? (planeSpeed - gameManager.minSpeedOfPlane) / (gameManager.maxSpeedOfPlane - gameManager.minSpeedOfPlane)
            : 0f;
        t = Math.Clamp(t, 0f, 1f);
        waitTime = gameManager.maxPlaneSpawningInterval + (gameManager.minPlaneSpawningInterval - gameManager.maxPlaneSpawningInterval) * t;
        // A row reused from the pool soon after its retirement may still be inside its last interval; without this
        // the old launcher would wake up to a cleared stopRandom and the row would launch twice as often.
        _launching.Stop();
        _launching = StartRoutine(SpawnPlanes(initialPlanes));
    }

    /// <summary>
    /// Places the first planes along the row, then launches one each interval until the row stops. A reused body
    /// from the game manager's pool, as every row taken from the pool starts one.
    /// </summary>
    public IEnumerator<Wait> SpawnPlanes(int initialPlanes) => gameManager.RowLaunches.Rent().Begin(this, initialPlanes);

    internal sealed class LaunchRoutine : ReusableRoutine
    {
        private SpawnerController _row = null!;
        private int _initialPlanes;
        private float _elapsed;
        private int _phase;

        public LaunchRoutine Begin(SpawnerController row, int initialPlanes)
        {
            _row = row;
            _initialPlanes = initialPlanes;
            _phase = 0;
            return this;
        }

        public override bool MoveNext()
        {
            var row = _row;
            switch (_phase)
            {
                case 0:
                    if (_initialPlanes >= 1)
                    {
                        var step = row.planeSpeed * row.waitTime;
                        var origin = row.Transform.Position;
                        for (var k = 1; k <= _initialPlanes; k++) row.SpawnNewPlane(origin + row.planeMoveDirection * (k * step));
                    }
                    _phase = 1;
                    return Launch(row);
                case 1:
                    return Launch(row);
                case 2:
                    if (!row.gameManager.freezeAllMovement) _elapsed += row.Time.Delta;
                    if (_elapsed < row.waitTime) return Yield(Wait.NextFrame);
                    _phase = 1;
                    return Launch(row);
                default:
                    return false;
            }
        }

        // The top of the launch loop: stop, wait out a freeze, or launch and wait for the interval.
        private bool Launch(SpawnerController row)
        {
            while (true)
            {
                if (row.stopRandom)
                {
                    _phase = 3;
                    return false;
                }
                if (row.gameManager.freezeAllMovement) return Yield(Wait.NextFrame);
                row.SpawnNewPlane(row.Transform.Position);
                _elapsed = 0f;
                if (_elapsed < row.waitTime)
                {
                    _phase = 2;
                    return Yield(Wait.NextFrame);
                }
            }
        }

        protected override void OnEnded() => _row = null!;
    }

    public void SpawnNewPlane(Vector3 planePosition)
    {
        var pool = GameManager.freePlanes!;
        GameObject plane;
        var reused = pool.Count > 0;
        if (reused)
        {
            var index = Random.Range(0, pool.Count);
            plane = pool[index];
            pool.RemoveAt(index);
        }
        else
        {
            var templates = gameManager.planes;
            plane = World.Instantiate(templates[Random.Range(0, templates.Length)], Vector3.Zero, Quaternion.Identity);
        }
        plane.Transform.Position = planePosition;
        plane.SetParent(GameObject);
        var controller = plane.RequireComponent<PlaneController>();
        controller.dir = planeMoveDirection;
        plane.GetComponent<PlaneFacing>()?.Apply();
        controller.speed = planeSpeed;
        if (!reused) return;
        plane.SetActive(true);
        controller.GetStarted();
    }

    protected override void OnStarted()
    {
        gameManagerObj = World.FindWithTag("GameManager")!;
        gameManager = gameManagerObj.RequireComponent<GameManager>();
        GetStarted();
    }
}
