namespace Wingstep.Service.Storage;

/// <summary>The packs a new database starts with.</summary>
public static class GemCatalogue
{
    public static IReadOnlyList<GemPack> Default(string appId) =>
    [
        new(1, appId, 1, 1.00, 100, "wingstep.gem.100"),
        new(2, appId, 1, 5.00, 550, "wingstep.gem.550"),
        new(3, appId, 1, 10.00, 1150, "wingstep.gem.1150"),
        new(4, appId, 1, 20.00, 2400, "wingstep.gem.2400"),
        new(5, appId, 1, 50.00, 6250, "wingstep.gem.6250"),
        new(6, appId, 1, 100.00, 13000, "wingstep.gem.13000"),
    ];
}
