using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;
using Wingstep.Engine.Routines;

/// <summary>
/// A plane of a row: flies straight across the lane, may carry gold, dips when the player lands on it and frees
/// itself (back into the pool, or destroyed) when it leaves the playfield.
/// </summary>
public sealed class PlaneController : Component
{
    public PlaneType type;
    public float speed;
    public Vector3 dir;
    public bool stopMoving = true;
    public RigidBody rigidBody = null!;
    public GameObject? player;
    public GameObject gameManagerObj = null!;
    public GameManager gameManager = null!;
    public bool isBounce;
    public float bounceTime = 0.07f;
    public float bounceLength = 0.2f;

    /// <summary>Points a landing on a plane of this kind scores.</summary>
    public int Points => type switch
    {
        PlaneType.One => 1,
        PlaneType.Two => 2,
        PlaneType.Three => 3,
        _ => throw new InvalidOperationException($"Unknown plane type {type}."),
    };

    public void GetStarted()
    {
        stopMoving = false;
        if (GameObject.GetComponentInChildren<GoldController>() is not null) return;
        if (Random.Value <= gameManager.goldFrequency)
        {
            World.Instantiate(gameManager.gold, Transform.Position + new Vector3(0f, 1.5f, 0f), Quaternion.Identity, GameObject);
        }
    }

    public void Bounce() => StartRoutine(PlaneBounce());

    public IEnumerator<Wait> PlaneBounce()
    {
        if (isBounce) yield break;
        isBounce = true;
        var topY = Transform.Position.Y;
        var bottomY = topY - bounceLength;
        var t = 0f;
        while (t < bounceTime)
        {
            t += Time.Delta;
            SetHeight(topY + (bottomY - topY) * Math.Clamp(t / bounceTime, 0f, 1f));
            yield return Wait.NextFrame;
        }
        var r = 0f;
        while (r < bounceTime)
        {
            r += Time.Delta;
            SetHeight(bottomY + (topY - bottomY) * Math.Clamp(r / bounceTime, 0f, 1f));
            yield return Wait.NextFrame;
        }
        isBounce = false;
        if (player is { Exists: true } && player.GetComponent<PlayerController>() is { } playerController) playerController.isTouched = false;
    }

    public void BecomeFreePlane()
    {
        var pool = GameManager.freePlanes!;
        // A second request for a plane already pooled only keeps it inactive: the pool must never hold a destroyed plane.
        if (!pool.Contains(GameObject))
        {
            if (pool.Count < GameManager.maxFreePlanes) pool.Add(GameObject);
            else World.Destroy(GameObject, 0.2f);
        }
        GameObject.SetActive(false);
    }

    protected override void OnStarted()
    {
        rigidBody = GameObject.RequireComponent<RigidBody>();
        rigidBody.IsKinematic = true;
        gameManagerObj = World.FindWithTag("GameManager")!;
        gameManager = gameManagerObj.RequireComponent<GameManager>();
        player = World.FindWithTag("Player");
        GetStarted();
    }

    protected override void OnUpdate()
    {
        if (!stopMoving && !gameManager.freezeAllMovement) Transform.Translate(dir * (speed * Time.Delta));
        var position = Transform.Position;
        if (position.X > gameManager.leftSpawnerX + 1f || position.X < gameManager.rightSpawnerX - 1f || position.Z <= gameManager.disappearZ + 2)
        {
            BecomeFreePlane();
        }
    }

    // Deactivation ends a running bounce with its routine; a reused plane must be able to bounce again.
    protected override void OnDisabled() => isBounce = false;

    protected override void OnContactBegan(Contact contact)
    {
        if (contact.Other.GameObject.CompareTag("Player") && !isBounce) StartRoutine(PlaneBounce());
    }

    protected override void OnLeftView()
    {
        var position = Transform.Position;
        if (dir.X * position.X > 0f || position.Z <= gameManager.disappearZ + 2) BecomeFreePlane();
    }

    private void SetHeight(float y)
    {
        var position = Transform.Position;
        Transform.Position = position with { Y = y };
    }
}
