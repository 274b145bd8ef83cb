using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// The short notice of an unlock, over everything, for a few seconds of game time. Built once and shown again for
/// every unlock, so an unlock in play makes no objects; a second one while it shows takes it over with its own text
/// and seconds.
/// </summary>
internal sealed class AchievementBanner : Component
{
    private Label _text = null!;
    private float _hideAt;

    /// <summary>The banner, hidden, kept across scene loads.</summary>
    public static AchievementBanner Build(World world, string name)
    {
        var root = world.Create(name);
        root.AddComponent<UiCanvas>().SortOrder = 19_000;
        world.KeepAcrossLoads(root);
        var card = root.CreateChild("Card").AddComponent<Image>();
        card.Anchor = new Vector2(0.5f, 0f);
        card.Pivot = new Vector2(0.5f, 0f);
        card.Offset = new Vector2(0f, 630f);
        card.Size = new Vector2(820f, 150f);
        card.CornerRadius = 75f;
        card.Color = PlatformScreen.Ink.WithAlpha(0.92f);
        var star = card.GameObject.CreateChild("Star").AddComponent<Image>();
        star.Icon = "star";
        star.Color = PlatformScreen.Gold;
        star.Anchor = new Vector2(0f, 0.5f);
        star.Offset = new Vector2(85f, 0f);
        star.Size = new Vector2(90f, 90f);
        var text = PlatformScreen.AddRowText(card.GameObject, "Text", "", 44f, Engine.Rendering.Color.White, right: false, margin: 150f);
        text.Size = new Vector2(640f, text.Size.Y);
        var banner = root.AddComponent<AchievementBanner>();
        banner._text = text;
        root.SetActive(false);
        return banner;
    }

    public void Show(string text, float seconds)
    {
        _text.Text = text;
        _hideAt = Time.Game + seconds;
        GameObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (Time.Game >= _hideAt) GameObject.SetActive(false);
    }
}
