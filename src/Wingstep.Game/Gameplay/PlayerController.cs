/*
 * Turns taps into jumps, and the end of each jump into points or a death. The change to Playing
 * starts the drop, and OnUpdate accepts taps only after it. A tap starts the jump clip and
 * MovePlayer side by side; the clip's event then calls OnAnimationEnd, which either scores the
 * plane below and starts its bounce or announces a fall. The end of that bounce, in
 * PlaneController, clears isTouched and so allows the next tap.
 */
using System.Numerics;
using Tamlo;
using Wingstep.Engine.Animation;
using Wingstep.Engine.Core;
using Wingstep.Engine.Effects;
using Wingstep.Engine.Physics;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Routines;
using Wingstep.Game.Tracing;

/// <summary>
/// The player: drops onto the first plane when a game starts, jumps one row forward on each tap, lands on the plane
/// a downward ray finds at the end of the jump or falls, and announces its death.
/// </summary>
public sealed class PlayerController : Component
{
    public enum DeathType
    {
        Fall = 0,
        OutOfView = 1,
    }

    private const float WaitAboveHeight = 15f;
    private const float LandingRayLift = 0.5f;
    private const float LandingRayLength = 5f;

    public static event Action<DeathType>? PlayerDied;

    public GameManager gameManager = null!;
    public ParticleBurst particle = null!;
    public GameObject childPlayer = null!;
    public AnimationClip playerJump = null!;
    public float waitTimeToEnableTouch = 0.5f;
    public int count;
    public bool isTouched;
    public RigidBody rigidBody = null!;
    public Animator animator = null!;
    public bool touchDisable = true;

    private GameObjectPool? _burstPool;

    /// <summary>Coin bursts that have played out, for the next coins taken.</summary>
    public GameObjectPool BurstPool => _burstPool ??= new GameObjectPool(particle.GameObject);

    public void Die(DeathType type) => PlayerDied?.Invoke(type);

    /// <summary>
    /// With waitTimeToEnableTouch at its default of 0.5, the body is released after 0.5 s and taps
    /// count 0.8 s later, 1.3 s after play began.
    /// </summary>
    public IEnumerator<Wait> AppearAndEnableTouch()
    {
        yield return Wait.Seconds(0.5f);
        rigidBody.IsKinematic = false;
        rigidBody.Velocity = new Vector3(0f, -20f, 0f);
        yield return Wait.Seconds(waitTimeToEnableTouch + 0.3f);
        touchDisable = false;
    }

    private RoutinePool<JumpRoutine>? _jumps;

    /// <summary>Carries the player one row forward over the jump clip's length; a reused body, as every jump starts one.</summary>
    public IEnumerator<Wait> MovePlayer() => (_jumps ??= new()).Rent().Begin(this);

    private sealed class JumpRoutine : ReusableRoutine
    {
        private PlayerController _player = null!;
        private Vector3 _start;
        private Vector3 _end;
        private float _length;
        private float _t;
        private bool _started;

        /// <summary>
        /// Only readies the body for reuse; the start point and length are read on the first
        /// MoveNext, so they come from the moment the jump really begins.
        /// </summary>
        public JumpRoutine Begin(PlayerController player)
        {
            _player = player;
            _started = false;
            return this;
        }

        public override bool MoveNext()
        {
            var player = _player;
            if (!_started)
            {
                _started = true;
                _start = player.Transform.Position;
                _end = _start + new Vector3(0f, 0f, player.gameManager.jumpDistance);
                _length = player.playerJump.Length;
                _t = 0f;
            }
            if (!(_t < _length)) return false;
            _t += player.Time.Delta;
            // Clamping makes the last step land exactly on _end: with a length of 0.5 and frames
            // of 0.2, _t goes 0.2, 0.4, 0.6 and the factor 0.4, 0.8, 1.
            player.Transform.Position = _start + (_end - _start) * Math.Clamp(_t / _length, 0f, 1f);
            return Yield(Wait.NextFrame);
        }

        protected override void OnEnded() => _player = null!;
    }

    /// <summary>The landing test, called by the jump clip's event at its end.</summary>
    public void OnAnimationEnd()
    {
        // The ray starts 0.5 above the player, so a plane level with its position can still be
        // hit, and reaches 4.5 below it.
        var origin = Transform.Position + new Vector3(0f, LandingRayLift, 0f);
        if (!World.Physics.Raycast(origin, -Vector3.UnitY, LandingRayLength, out var hit))
        {
            rigidBody.IsKinematic = false;
            Die(DeathType.Fall);
            return;
        }
        var planeObject = hit.Collider.GameObject;
        if (!planeObject.CompareTag("Plane")) return;
        // As a child of the plane the player is carried along by its flight, until the next jump
        // unparents it.
        GameObject.SetParent(planeObject);
        var plane = planeObject.RequireComponent<PlaneController>();
        // If contact has already started a dip, this routine ends at its first step and the
        // running dip clears isTouched instead.
        plane.StartRoutine(plane.PlaneBounce());
        var points = plane.Points;
        TraceSignals.RaiseLanded(plane.type, points);
        ScoreManager.Instance.AddScore(points);
    }

    public void OnGameStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.Playing) StartRoutine(AppearAndEnableTouch());
    }

    protected override void OnEnabled() => GameManager.GameStateChanged += OnGameStateChanged;

    /// <summary>
    /// The event is static and would otherwise go on calling a disabled player and keep it in
    /// memory.
    /// </summary>
    protected override void OnDisabled() => GameManager.GameStateChanged -= OnGameStateChanged;

    protected override void OnStarted()
    {
        rigidBody = GameObject.RequireComponent<RigidBody>();
        animator = GameObject.RequireComponent<Animator>();
        rigidBody.IsKinematic = true;
        // The body is already kinematic here, so the player hangs 15 above its place until
        // AppearAndEnableTouch releases it.
        Transform.Translate(new Vector3(0f, WaitAboveHeight, 0f));
        var roster = CharacterManager.Instance.characters;
        var look = roster[CharacterManager.CurrentCharacterIndex].GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        var body = childPlayer.RequireComponent<MeshRenderer>();
        body.Model = look.Model;
        body.Material = look.Material.Copy();
    }

    protected override void OnUpdate()
    {
        if (Input.PrimaryPressed && !Input.PressedOverUi && !isTouched && !touchDisable && gameManager.GameState == GameState.Playing)
        {
            var sound = SoundManager.Instance;
            sound.PlaySound(sound.jump, true, 1f);
            count++;
            // Physics must not move the body while JumpRoutine writes its position each frame.
            rigidBody.IsKinematic = true;
            animator.SetTrigger(playerJump.Name);
            StartRoutine(MovePlayer());
            GameObject.SetParent(null);
            isTouched = true;
            TraceSignals.RaiseJumped(count);
        }
        // Set again each frame, which holds the fall below -3 at 10 units a second instead of
        // letting gravity speed it up.
        if (gameManager.GameState == GameState.GameOver && Transform.Position.Y <= -3f) rigidBody.Velocity = new Vector3(0f, -10f, 0f);
    }

    internal static void ResetClassWideState()
    {
        PlayerDied = null;
    }
}
