using System.Numerics;
using Wingstep.Engine.Animation;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Content;

namespace Wingstep.Game.Scenes;

/// <summary>The screens of the game scene in the portrait reference layout (1080×1920).</summary>
internal static class MainSceneUi
{
    public static UIManager Build(World world, GameManager game)
    {
        var root = world.Create("UI");
        root.AddComponent<UiCanvas>();
        var ui = root.AddComponent<UIManager>();
        ui.gameManager = game;

        ui.header = Group(root, "Header");
        ui.bestScore = Text(ui.header, "BestScore", "BEST 0", 52f, new Vector2(0.5f, 0f), new Vector2(0f, 96f), Palette.UiDark);
        var scoreShadow = Text(ui.header, "ScoreShadow", "0", 200f, new Vector2(0.5f, 0f), new Vector2(7f, 300f), Palette.UiDark.WithAlpha(0.3f));
        ui.score = Text(ui.header, "Score", "0", 200f, new Vector2(0.5f, 0f), new Vector2(0f, 290f), Palette.UiText);
        scoreShadow.GameObject.AddComponent<LabelShadow>().source = ui.score;
        ui.score.GameObject.AddComponent<Animator>().AddClip(new AnimationClip("NewScore", 0.25f)
            .AddScaleKey(0f, Vector3.One)
            .AddScaleKey(0.08f, new Vector3(1.25f, 1.25f, 1f))
            .AddScaleKey(0.25f, Vector3.One));

        ui.title = Group(root, "Title");
        var titleCard = Card(ui.title, "TitleCard", new Vector2(0.5f, 0.27f), new Vector2(900f, 360f), 70f, new Color(1f, 1f, 1f, 0.82f));
        Text(titleCard, "TitleShadow", "WINGSTEP", 170f, new Vector2(0.5f, 0.42f), new Vector2(5f, 9f), Palette.UiDark.WithAlpha(0.25f));
        Text(titleCard, "TitleText", "WINGSTEP", 170f, new Vector2(0.5f, 0.42f), Vector2.Zero, Palette.PlaneTwo);
        Text(titleCard, "Tagline", "hop from plane to plane", 56f, new Vector2(0.5f, 0.78f), Vector2.Zero, Palette.UiDark);

        ui.tapToStart = Group(root, "TapToStart");
        var pill = Card(ui.tapToStart, "Pill", new Vector2(0.5f, 0.8f), new Vector2(640f, 150f), 75f, Palette.UiAccent);
        Text(pill, "Hint", "TAP TO START", 72f, new Vector2(0.5f, 0.5f), Vector2.Zero, Palette.UiDark);

        ui.overBg = Group(root, "GameOver");
        var card = Card(ui.overBg, "Card", new Vector2(0.5f, 0.5f), new Vector2(860f, 620f), 60f, new Color(1f, 1f, 1f, 0.9f));
        Text(card, "Over", "GAME OVER", 110f, new Vector2(0.5f, 0.22f), Vector2.Zero, Palette.UiDark);
        ui.newBestScore = Text(card, "NewBest", "NEW BEST!", 72f, new Vector2(0.5f, 0.5f), Vector2.Zero, Palette.PlaneOne).GameObject;
        Text(card, "Again", "TAP TO PLAY AGAIN", 60f, new Vector2(0.5f, 0.8f), Vector2.Zero, Palette.UiDark);

        ui.loadingUI = root.CreateChild("Loading");
        var cover = ui.loadingUI.AddComponent<Image>();
        cover.Stretch = true;
        cover.Color = Palette.Cover;
        Text(ui.loadingUI, "LoadingTitle", "WINGSTEP", 150f, new Vector2(0.5f, 0.45f), Vector2.Zero, Palette.UiText);
        Text(ui.loadingUI, "LoadingText", "loading…", 56f, new Vector2(0.5f, 0.45f), new Vector2(0f, 130f), Palette.UiText.WithAlpha(0.8f));
        return ui;
    }

    // A widget filling the screen that only groups others, so a whole screen element shows and hides as one.
    private static GameObject Group(GameObject parent, string name)
    {
        var group = parent.CreateChild(name);
        group.AddComponent<Widget>().Stretch = true;
        return group;
    }

    // A rounded panel that the texts placed on it are children of.
    private static GameObject Card(GameObject parent, string name, Vector2 anchor, Vector2 size, float cornerRadius, Color color)
    {
        var card = parent.CreateChild(name);
        var image = card.AddComponent<Image>();
        image.Anchor = anchor;
        image.Size = size;
        image.CornerRadius = cornerRadius;
        image.Color = color;
        return card;
    }

    private static Label Text(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Color color)
    {
        var label = parent.CreateChild(name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Anchor = anchor;
        label.Offset = offset;
        label.Size = new Vector2(1000f, size * 1.3f);
        label.Color = color;
        return label;
    }
}
