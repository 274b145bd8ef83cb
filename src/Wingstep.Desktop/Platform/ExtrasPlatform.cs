using System.Globalization;
using Wingstep.Engine.Core;
using Wingstep.Game.Scenes;

namespace Wingstep.Desktop.Platform;

/// <summary>
/// Puts the desktop's rating dialog, local game services, sandbox store and sharing in place of the platform's,
/// configured with the game's achievements and coin packs as a store's and a game service's console would be.
/// The store confirms purchases through the platform's alerts, so those are put in place first.
/// Without a window (no recorder) sharing keeps the headless service, which reports itself unavailable.
/// </summary>
public static class ExtrasPlatform
{
    public const string RatedMarkerFileName = "rated";

    /// <summary>Returns the share service put in place, or null when sharing stays the headless one.</summary>
    public static DesktopShareService? Install(World world, string dataDir, bool storeOn, FrameRecorder? recorder, DesktopUrlOpener opener)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(opener);
        var platform = world.Platform;
        platform.RatingDialog = new DesktopRatingDialog(world, Path.Combine(dataDir, RatedMarkerFileName));
        var services = new LocalGameServices(world, new GameServicesFile(Path.Combine(dataDir, GameServicesFile.FileName)), ConfiguredAchievements());
        platform.GameServices = services;
        platform.Purchases = new SandboxPurchaseService(platform.Alerts, storeOn, Catalogue());
        if (recorder is null) return null;
        // In a window the world is built beside the opening window, and the first frame signs in.
        services.ReadAhead();
        var sharing = new DesktopShareService(recorder, DesktopShareService.ChooseFolder(dataDir), dataDir, opener.OpenFile);
        platform.Sharing = sharing;
        return sharing;
    }

    // Plain loops over the game's tables: queries over their structs would be compiled at run time, in the start.
    private static List<LocalAchievement> ConfiguredAchievements()
    {
        var achievements = new List<LocalAchievement>();
        var table = MainSceneExtras.Achievements;
        for (var i = 0; i < table.Count; i++)
        {
            if (table[i].achievementName is { } name) achievements.Add(new LocalAchievement(name, table[i].scoreToUnlock));
        }
        return achievements;
    }

    private static Dictionary<string, SandboxProduct> Catalogue()
    {
        var catalogue = new Dictionary<string, SandboxProduct>(StringComparer.Ordinal);
        var packs = MainSceneExtras.CoinPacks;
        for (var i = 0; i < packs.Count; i++)
        {
            var pack = packs[i];
            catalogue.Add(pack.productName, new SandboxProduct(string.Create(CultureInfo.InvariantCulture, $"{pack.coinValue} coins"), pack.priceString));
        }
        return catalogue;
    }
}
