using Tamlo;
using Wingstep.Engine.Audio;
using Wingstep.Engine.Core;
using Wingstep.Game.Content;
using Wingstep.Game.Shared;

namespace Wingstep.Game.Scenes;

/// <summary>
/// The keepers that live once per process. A reload of the scene brings copies, which remove themselves when
/// created; their content (sounds, the roster) is only built for the copy that stays.
/// </summary>
internal static class MainSceneKeepers
{
    public static void Build(World world)
    {
        world.Create("AppInfo").AddComponent<AppInfo>();
        world.Create("ScoreManager").AddComponent<ScoreManager>();
        world.Create("CoinManager").AddComponent<CoinManager>();

        var soundObject = world.Create("SoundManager");
        soundObject.AddComponent<AudioSource>();
        soundObject.AddKeeper<SoundManager>(sound =>
        {
            sound.button.clip = GameSounds.Button();
            sound.coin.clip = GameSounds.Coin();
            sound.jump.clip = GameSounds.Jump();
            sound.gameOver.clip = GameSounds.GameOver();
            sound.tick.clip = GameSounds.Tick();
            sound.rewarded.clip = GameSounds.Rewarded();
        });

        world.Create("DailyRewardController").AddComponent<DailyRewardController>(c => c.clock = world.WallClock);

        world.Create("CharacterManager").AddKeeper<CharacterManager>(roster => roster.characters = CharacterRoster.Build(world));
    }
}
