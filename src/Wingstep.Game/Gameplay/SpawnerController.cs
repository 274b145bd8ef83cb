using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Routines;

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

    private Routine? _launching;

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
        _launching?.Stop();
        _launching = StartRoutine(SpawnPlanes(initialPlanes));
    }

    public IEnumerator<Wait> SpawnPlanes(int initialPlanes)
    {
        if (initialPlanes >= 1)
        {
            var step = planeSpeed * waitTime;
            var origin = Transform.Position;
            for (var k = 1; k <= initialPlanes; k++) SpawnNewPlane(origin + planeMoveDirection * (k * step));
        }
        while (true)
        {
            if (stopRandom) yield break;
            if (gameManager.freezeAllMovement)
            {
                yield return Wait.NextFrame;
                continue;
            }
            SpawnNewPlane(Transform.Position);
            var elapsed = 0f;
            while (elapsed < waitTime)
            {
                yield return Wait.NextFrame;
                if (!gameManager.freezeAllMovement) elapsed += Time.Delta;
            }
        }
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
