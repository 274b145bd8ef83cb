namespace Wingstep.Game.Tests.FrontEnd;

[Collection(GameCollection.Name)]
public sealed class ScreenTests
{
    [Fact]
    public void A_tap_on_the_loading_cover_does_nothing_and_a_tap_on_the_start_screen_starts_the_game()
    {
        using var game = new GameWorld();
        game.Step();
        game.Tap();
        Assert.Equal(GameState.Prepare, game.Game.GameState);

        game.StartGame();

        Assert.Equal(GameState.Playing, game.Game.GameState);
        Assert.True(game.Screens.score.GameObject.ActiveSelf);
        Assert.False(game.Screens.tapToStart.ActiveSelf);
    }

    [Fact]
    public void The_game_over_screen_comes_a_second_and_a_half_after_the_end_and_a_tap_then_reloads()
    {
        using var game = new GameWorld();
        game.StartGameReadyToJump();
        var first = game.Game;
        first.GameOver();
        game.Tap();
        Assert.False(game.Screens.overBg.ActiveSelf);

        game.RunSeconds(1.5f);
        Assert.True(game.Screens.overBg.ActiveSelf);
        game.Tap();
        game.RunSeconds(0.3f);

        Assert.False(first.Exists);
        Assert.Equal(GameState.Prepare, game.Game.GameState);
        Assert.True(game.Screens.loadingUI.ActiveSelf);
    }

    [Fact]
    public void The_score_label_shows_the_score_and_the_best()
    {
        using var game = new GameWorld();
        game.Step();
        Tamlo.ScoreManager.Instance.AddScore(3);
        game.Step();

        Assert.Equal("3", game.Screens.score.Text);
        Assert.Equal("BEST 3", game.Screens.bestScore.Text);
    }
}
