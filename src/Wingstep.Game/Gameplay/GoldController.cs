using System.Numerics;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Physics;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Routines;

/// <summary>A gold pickup riding on a plane: cycles through colours; the player's touch adds a coin.</summary>
public sealed class GoldController : Component
{
    private const float ColorStepSeconds = 0.7f;

    public Color[] colors = [];
    public Material material = null!;

    private RoutinePool<ColorCycleRoutine>? _ownColorCycles;

    /// <summary>This pickup's use, when it came from the game manager's pool; it goes back there when taken or out of view.</summary>
    internal PooledObject Use { get; set; }

    /// <summary>The game manager's pool of colour cycles, shared by all pickups; set when a pickup is handed out.</summary>
    internal RoutinePool<ColorCycleRoutine>? SharedColorCycles { get; set; }

    /// <summary>Cycles through the colours; a reused body, as every pickup handed out again starts one.</summary>
    public IEnumerator<Wait> ChangeColor() => (SharedColorCycles ?? (_ownColorCycles ??= new())).Rent().Begin(this);

    internal sealed class ColorCycleRoutine : ReusableRoutine
    {
        private GoldController _gold = null!;
        private int _index;
        private bool _started;

        public ColorCycleRoutine Begin(GoldController gold)
        {
            _gold = gold;
            _index = 0;
            _started = false;
            return this;
        }

        public override bool MoveNext()
        {
            var gold = _gold;
            if (_started) _index++;
            _started = true;
            if (_index < 0 || _index >= gold.colors.Length) _index = 0;
            gold.material.Color = gold.colors[_index];
            return Yield(Wait.Seconds(ColorStepSeconds));
        }

        protected override void OnEnded() => _gold = null!;
    }

    // Again on every reuse.
    protected override void OnStarted()
    {
        // A copy's renderer was given a material of its own when it was copied, so the colour cycle touches no other.
        material ??= GameObject.RequireComponent<MeshRenderer>().Material;
        StartRoutine(ChangeColor());
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var sound = SoundManager.Instance;
        sound.PlaySound(sound.coin, true, 1f);
        CoinManager.Instance.AddCoins(1);
        var player = other.GameObject.RequireComponent<PlayerController>();
        var effect = player.BurstPool.Rent(Transform.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), player.GameObject);
        effect.Target!.RequireComponent<Wingstep.Engine.Effects.ParticleBurst>().Play();
        effect.Release(1f);
        Leave();
    }

    protected override void OnLeftView() => Leave();

    // Back to the pool; a pickup made outside it is destroyed as before.
    private void Leave()
    {
        if (Use.Pool is null) World.Destroy(GameObject);
        else Use.Release();
    }
}
