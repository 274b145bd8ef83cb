using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wingstep.Desktop.Platform;
using Wingstep.Desktop.Rendering;
using Wingstep.Engine.Core;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Ui;
using Wingstep.Game.Scenes;
using EngineColor = Wingstep.Engine.Rendering.Color;
using Image = Wingstep.Engine.Ui.Image;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// What makes a window that plays a recording read as a replay: its title, a REPLAY band with the run's final score
/// across the top (over the game's header, whose buttons nobody can press in a replay), Escape to close it, and at
/// the end a card that says the replay is over, the window staying open until it is closed. Drawn from a small UI
/// world of its own over the finished frame, after the frame is read for sharing, so the replayed world and all it
/// records stay as they were.
/// </summary>
internal sealed class ReplayWindow
{
    public const string Title = "Wingstep — replay";
    public const string OverText = "REPLAY OVER";

    private static readonly EngineColor ReplayRed = EngineColor.FromBytes(220, 64, 64);

    // Tall enough to cover both rows of the header's chips and buttons.
    private const float BandHeight = 290f;

    private readonly World _overlay = new();
    private readonly Image _bandBackdrop;
    private readonly Image _dim;
    private readonly GameObject _card;

    public ReplayWindow(int finalScore)
    {
        var root = _overlay.Create("ReplayOverlay");
        root.AddComponent<UiCanvas>();
        // The backdrop spans the whole window's width (and its top bar in a narrow window), as the game's world does;
        // the badge and the score stay over the header, in the portrait screen.
        _bandBackdrop = UiKit.Box(root, "BandBackdrop", new Vector2(UiSystem.ReferenceWidth, BandHeight), new Vector2(0.5f, 0f), Vector2.Zero, PlatformScreen.Ink.WithAlpha(0.94f), 0f);
        _bandBackdrop.Pivot = new Vector2(0.5f, 0f);
        var band = root.CreateChild("Band");
        var bandArea = band.AddComponent<Widget>();
        bandArea.Size = new Vector2(UiSystem.ReferenceWidth, BandHeight);
        bandArea.Anchor = new Vector2(0.5f, 0f);
        bandArea.Pivot = new Vector2(0.5f, 0f);
        var badge = UiKit.Box(band, "Badge", new Vector2(300f, 96f), new Vector2(0f, 0.5f), new Vector2(190f, 0f), ReplayRed, 48f).GameObject;
        PlatformScreen.AddLabel(badge, "Text", "REPLAY", 54f, new Vector2(0f, 48f), EngineColor.White, 280f);
        var score = PlatformScreen.AddLabel(band, "FinalScore", string.Create(CultureInfo.InvariantCulture, $"FINAL SCORE {finalScore}"), 52f, new Vector2(-50f, 0f), PlatformScreen.Gold, 600f);
        score.Anchor = new Vector2(1f, 0.5f);
        score.Pivot = new Vector2(1f, 0.5f);
        score.Alignment = TextAlignment.Right;

        _dim = root.CreateChild("Dim").AddComponent<Image>();
        _dim.Stretch = true;
        _dim.CoversWindow = true;
        _dim.Color = PlatformScreen.Ink.WithAlpha(0.55f);
        _dim.GameObject.SetActive(false);
        _card = UiKit.Box(root, "OverCard", new Vector2(820f, 420f), new Vector2(0.5f, 0.5f), Vector2.Zero, PlatformScreen.Ink.WithAlpha(0.96f), 56f).GameObject;
        PlatformScreen.AddLabel(_card, "Title", OverText, 84f, new Vector2(0f, 100f), EngineColor.White);
        PlatformScreen.AddLabel(_card, "Score", string.Create(CultureInfo.InvariantCulture, $"The run ended with {finalScore}."), 50f, new Vector2(0f, 220f), PlatformScreen.Gold);
        PlatformScreen.AddLabel(_card, "Hint", "Esc or the window's close button ends it", 40f, new Vector2(0f, 330f), EngineColor.White.WithAlpha(0.75f));
        _card.SetActive(false);
    }

    /// <summary>Whether the recording has played out: the card shows from then on.</summary>
    public bool Over { get; set; }

    /// <summary>Names the window as the replay it is.</summary>
    public static void Name() => Raylib.SetWindowTitle(Title);

    /// <summary>Escape closes a replay: there is nothing in it to go back from.</summary>
    public static bool CloseAsked => Raylib.IsKeyPressed(KeyboardKey.Escape);

    public void Draw(UiRenderer ui, ScreenSize size)
    {
        _overlay.Screen = size;
        var window = _overlay.Ui.WindowArea;
        _bandBackdrop.Offset = new Vector2(0f, window.Y);
        _bandBackdrop.Size = new Vector2(window.Width, BandHeight - window.Y);
        if (_card.ActiveSelf != Over)
        {
            _card.SetActive(Over);
            _dim.GameObject.SetActive(Over);
        }
        ui.Draw(_overlay);
    }
}
