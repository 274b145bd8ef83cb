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

    public IEnumerator<Wait> ChangeColor()
    {
        var i = 0;
        while (true)
        {
            if (i < 0 || i >= colors.Length) i = 0;
            material.Color = colors[i];
            yield return Wait.Seconds(ColorStepSeconds);
            i++;
        }
    }

    protected override void OnStarted()
    {
        var renderer = GameObject.RequireComponent<MeshRenderer>();
        material = renderer.Material.Copy();
        renderer.Material = material;
        StartRoutine(ChangeColor());
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var sound = SoundManager.Instance;
        sound.PlaySound(sound.coin, true, 1f);
        CoinManager.Instance.AddCoins(1);
        var player = other.GameObject.RequireComponent<PlayerController>();
        var effect = World.Instantiate(player.particle.GameObject, Transform.Position,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), player.GameObject);
        effect.RequireComponent<Wingstep.Engine.Effects.ParticleBurst>().Play();
        World.Destroy(effect, 1f);
        World.Destroy(GameObject);
    }

    protected override void OnLeftView() => World.Destroy(GameObject);
}
