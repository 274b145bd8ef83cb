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
            var gold = gameManager.GoldPool.Rent(Transform.Position + new Vector3(0f, 1.5f, 0f), Quaternion.Identity, GameObject);
            var pickup = gold.Target!.RequireComponent<GoldController>();
            pickup.Use = gold;
            pickup.SharedColorCycles = gameManager.GoldColorCycles;
        }
    }

    public void Bounce() => StartRoutine(PlaneBounce());

    /// <summary>
    /// Dips the plane and brings it back up; a reused body from the game manager's pool, as every landing starts
    /// one, nearly always on a plane that never bounced before.
    /// </summary>
    public IEnumerator<Wait> PlaneBounce() => BouncePool.Rent().Begin(this);

    // A plane touched in the physics step before its started hook has no game manager yet.
    private RoutinePool<BounceRoutine> BouncePool => gameManager is { } game ? game.PlaneBounces : _ownBounces ??= new();

    private RoutinePool<BounceRoutine>? _ownBounces;

    internal sealed class BounceRoutine : ReusableRoutine
    {
        private PlaneController _plane = null!;
        private float _topY;
        private float _bottomY;
        private float _t;
        private int _phase;

        public BounceRoutine Begin(PlaneController plane)
        {
            _plane = plane;
            _phase = 0;
            return this;
        }

        public override bool MoveNext()
        {
            var plane = _plane;
            switch (_phase)
            {
                case 0:
                    if (plane.isBounce) return false;
                    plane.isBounce = true;
                    _topY = plane.Transform.Position.Y;
                    _bottomY = _topY - plane.bounceLength;
                    _t = 0f;
                    _phase = 1;
                    goto case 1;
                case 1:
                    if (Leg(plane, _topY, _bottomY)) return Yield(Wait.NextFrame);
                    _t = 0f;
                    _phase = 2;
                    goto case 2;
                case 2:
                    if (Leg(plane, _bottomY, _topY)) return Yield(Wait.NextFrame);
                    _phase = 3;
                    plane.isBounce = false;
                    if (plane.player is { Exists: true } && plane.player.GetComponent<PlayerController>() is { } playerController) playerController.isTouched = false;
                    return false;
                default:
                    return false;
            }
        }

        // One frame of the dip's way down or back up; false once that way is done.
        private bool Leg(PlaneController plane, float fromY, float toY)
        {
            if (_t >= plane.bounceTime) return false;
            _t += plane.Time.Delta;
            plane.SetHeight(fromY + (toY - fromY) * Math.Clamp(_t / plane.bounceTime, 0f, 1f));
            return true;
        }

        protected override void OnEnded() => _plane = null!;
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
