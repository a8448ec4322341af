using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Tests.Support;

/// <summary>Builds the game's managers on one object, configured before they are created, as scene data would.</summary>
internal static class Managers
{
    /// <summary>Save, events, currencies (100 coins, 2 hints to start), loads and the game manager with that catalogue.</summary>
    public static GameManager Add(HeadlessHost host, string catalogue = "Catalogue", bool awardHints = false)
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<SaveManager>();
        managers.AddComponent<GameEventManager>();
        var currencies = managers.AddComponent<CurrencyManager>();
        currencies.CurrencyInfos =
        [
            new CurrencyManager.CurrencyInfo { Id = "coins", StartingAmount = 100 },
            new CurrencyManager.CurrencyInfo { Id = "hints", StartingAmount = 2 },
        ];
        managers.AddComponent<LoadManager>();
        var game = managers.AddComponent<GameManager>();
        game.CatalogueResource = catalogue;
        game.AwardHints = awardHints;
        host.Scene.Add(managers);
        return game;
    }
}
