using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Effects;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;
using Wingstep.Game.Effects;
using static Wingstep.Game.Scenes.UiKit;

namespace Wingstep.Game.Scenes;

/// <summary>
/// The run's effects: two particle puffs in the world, and above the screens (below the overlay) the death flash,
/// the points pop, the flying coin, the new-best banner and the tap hint; the end of a run is said on the game-over
/// card. Built last, so that nothing of the game's own objects changes its place in the scene.
/// </summary>
internal static class MainSceneEffects
{
    public const int SortOrder = 50;

    public static RunEffects Build(World world, UIManager ui, PlayerController player, Camera camera)
    {
        var root = world.Create("Effects");
        root.AddComponent<UiCanvas>().SortOrder = SortOrder;
        var effects = root.AddComponent<RunEffects>();
        effects.player = player;
        effects.camera = camera;
        effects.landingPuff = Puff(world, "LandingPuff", 12, 2.2f, 0.35f, 0.14f, new Color(1f, 1f, 1f, 0.9f));
        effects.missPuff = Puff(world, "MissPuff", 20, 3.5f, 0.55f, 0.18f, new Color(0.85f, 0.9f, 1f, 0.95f));

        effects.flash = root.CreateChild("DeathFlash").AddComponent<Image>();
        effects.flash.Stretch = true;
        // The world fills a wide or narrow window beyond the portrait screen, and so does its flash.
        effects.flash.CoversWindow = true;
        effects.flash.Color = new Color(1f, 0.35f, 0.3f, 0.55f);

        var pop = Outlined(root, "PointsPop", "", 110f, new Vector2(0.5f, 0f), new Vector2(0f, 690f), 400f);
        pop.Color = Palette.UiCoin;
        effects.pointsPop = pop;
        effects.pointsFade = pop.GameObject.AddComponent<GroupOpacity>();

        effects.flyingCoin = Icon(root, "FlyingCoin", "coin", 80f, Vector2.Zero, Vector2.Zero, Palette.UiCoin);
        effects.coinTarget = ui.header.FindChild("coinChip")!.FindChild("Icon")!.RequireComponent<Widget>();

        var best = Box(root, "NewBestFlash", new Vector2(560f, 120f), new Vector2(0.5f, 0f), new Vector2(0f, 790f), Palette.UiCoin, 60f).GameObject;
        Outlined(best, "Text", "NEW BEST!", 72f, new Vector2(0.5f, 0.5f), Vector2.Zero, 500f);
        effects.newBest = best;
        effects.newBestFade = best.AddComponent<GroupOpacity>();

        var hint = Box(root, "TapHint", new Vector2(880f, 120f), new Vector2(0.5f, 0.62f), Vector2.Zero, Palette.UiToast, 60f).GameObject;
        Icon(hint, "Icon", "circle", 44f, new Vector2(0f, 0.5f), new Vector2(80f, 0f), Palette.UiCoin);
        Text(hint, "Text", "TAP to hop onto the next row", 50f, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), Palette.UiText, 740f);
        effects.tapHint = hint;

        // Under the card's caption, above the big score.
        effects.endCause = Text(ui.scoreBg, "EndCause", "", 44f, new Vector2(0.5f, 0.18f), Vector2.Zero, Palette.UiCoin, 780f);
        return effects;
    }

    private static ParticleBurst Puff(World world, string name, int count, float speed, float lifetime, float size, Color color)
    {
        var burst = world.Create(name).AddComponent<ParticleBurst>();
        burst.Decoration = true;
        burst.Count = count;
        burst.Speed = speed;
        burst.Lifetime = lifetime;
        burst.Size = size;
        burst.Color = color;
        return burst;
    }
}
