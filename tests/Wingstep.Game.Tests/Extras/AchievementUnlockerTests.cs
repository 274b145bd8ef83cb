/*
 * Checks when AchievementUnlocker asks the game services for an unlock as the score rises. A
 * RecordingGameServices, put into the platform while the world is built, collects the unlocked
 * names. Two tests replace the achievement list before the first step and then add points through
 * ScoreManager; the last one inspects the list the scene brings.
 */
using Tamlo;
using Wingstep.Game.Tests.Support;

namespace Wingstep.Game.Tests.Extras;

[Collection(GameCollection.Name)]
public sealed class AchievementUnlockerTests
{
    /// <summary>
    /// 3 + 3 + 3 + 2 = 11 jumps over 10 and unlocks nothing, while 3 + 3 + 3 + 1 lands on 10.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3, 3, 2 }, new string[0])]
    [InlineData(new[] { 3, 3, 3, 1, 2 }, new[] { "Ten" })]
    [InlineData(new[] { 10, 10, 5 }, new[] { "Ten", "Twenty", "Twenty-five" })]
    public void An_achievement_unlocks_only_on_its_exact_score(int[] landings, string[] expected)
    {
        var services = new RecordingGameServices();
        using var game = new GameWorld(platform: p => p.GameServices = services);
        AchievementUnlocker.Instance!.achievements = [new("Ten", 10), new(null, 15), new("Twenty", 20), new("Twenty-five", 25)];
        game.Step();

        foreach (var points in landings) ScoreManager.Instance.AddScore(points);

        Assert.Equal(expected, services.Unlocked);
    }

    [Fact]
    public void Every_game_that_reaches_the_score_asks_again_unless_disabled()
    {
        var services = new RecordingGameServices();
        using var game = new GameWorld(platform: p => p.GameServices = services);
        AchievementUnlocker.Instance!.achievements = [new("Ten", 10)];
        game.Step();

        for (var run = 0; run < 2; run++)
        {
            // Takes the score back to zero so the second run can reach 10 again; an earlier unlock
            // does not hold back the request.
            ScoreManager.Instance.Reset();
            ScoreManager.Instance.AddScore(10);
        }
        AchievementUnlocker.Instance.disable = true;
        ScoreManager.Instance.Reset();
        ScoreManager.Instance.AddScore(10);

        Assert.Equal(["Ten", "Ten"], services.Unlocked);
    }

    [Fact]
    public void The_scene_has_five_achievements_at_rising_scores()
    {
        using var game = new GameWorld();
        var achievements = AchievementUnlocker.Instance!.achievements;

        Assert.True(achievements.Length >= 5);
        Assert.All(achievements, a => Assert.False(string.IsNullOrEmpty(a.achievementName)));
        Assert.Equal(achievements.Select(a => a.scoreToUnlock).Order(), achievements.Select(a => a.scoreToUnlock));
        // The sorted comparison above would accept equal neighbours; this rules them out.
        Assert.Equal(achievements.Length, achievements.Select(a => a.scoreToUnlock).Distinct().Count());
    }
}
