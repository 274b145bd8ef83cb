using Tamlo;
using Wingstep.Engine.Audio;
using Wingstep.Engine.Core;
using Wingstep.Game.Content;

namespace Wingstep.Game.Scenes;

/// <summary>
/// The keepers that live once per process. A reload of the scene brings copies, which remove themselves when
/// created; their content (sounds, the roster) is only built for the copy that stays.
/// </summary>
internal static class MainSceneKeepers
{
    public static void Build(World world)
    {
        world.Create("ScoreManager").AddComponent<ScoreManager>();
        world.Create("CoinManager").AddComponent<CoinManager>();

        var soundObject = world.Create("SoundManager");
        soundObject.AddComponent<AudioSource>();
        var sound = soundObject.AddComponent<SoundManager>();
        if (soundObject.Exists)
        {
            sound.button.clip = GameSounds.Button();
            sound.coin.clip = GameSounds.Coin();
            sound.jump.clip = GameSounds.Jump();
            sound.gameOver.clip = GameSounds.GameOver();
            sound.tick.clip = GameSounds.Tick();
            sound.rewarded.clip = GameSounds.Rewarded();
        }

        world.Create("DailyRewardController").AddComponent<DailyRewardController>();

        var rosterObject = world.Create("CharacterManager");
        var roster = rosterObject.AddComponent<CharacterManager>();
        if (rosterObject.Exists) roster.characters = CharacterRoster.Build(world);
    }
}
