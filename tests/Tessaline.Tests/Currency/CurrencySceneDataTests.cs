/*
 * Builds the save, popup and currency managers from a JSON scene, not from code, and follows one
 * failed spend through them. The scene file must be written before it is loaded, and loading
 * resolves the "@" references to objects further down the same tree. The spend then shows that the
 * ids, settings and references ended up in the right components: it opens the popup, passes it the
 * currency's settings and reveals the store button.
 */
using Quorvel;
using Quorvel.Platform;
using Tessaline.Tests.Save;

namespace Tessaline.Tests.Currency;

public sealed class CurrencySceneDataTests : IDisposable
{
    private readonly SaveTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ManagersAndTheirPopupAreSetUpFromSceneData()
    {
        Directory.CreateDirectory(Path.Combine(world.ResourcesPath, "Scenes"));
        // The link runs over two ids: the currency's notEnoughCurrencyPopupId has to equal the
        // popupId listed in the PopupManager. The store button starts inactive, so that its later
        // state proves the popup switched it on.
        File.WriteAllText(Path.Combine(world.ResourcesPath, "Scenes", "Managers.json"), """
        {
          "name": "Managers",
          "components": [
            { "type": "SaveManager" },
            { "type": "PopupManager", "popupInfos": [{ "popupId": "not_enough_coins", "popup": "@Managers/NotEnough" }] },
            { "type": "CurrencyManager", "currencyInfos": [
                { "id": "coins", "startingAmount": 5,
                  "settings": { "showNotEnoughCurrencyPopup": true, "notEnoughCurrencyPopupId": "not_enough_coins",
                                "popupTitleText": "Not enough coins", "popupHasStoreButton": true } },
                { "id": "hints", "startingAmount": 3 } ] }
          ],
          "children": [
            { "name": "NotEnough", "components": [{ "type": "NotEnoughCurrencyPopup", "canAndroidBackClosePopup": true,
                                                    "storeButton": "@Managers/NotEnough/Store" },
                                                  { "type": "UIGroup" }],
              "children": [{ "name": "Store", "active": false, "components": [{ "type": "Button" }] }] }
          ]
        }
        """);
        var host = world.Start();
        var root = SceneLoader.Load(host.Scene, host.Resources, "Scenes/Managers");

        var currencies = CurrencyManager.Instance!;
        var popup = root.Find("NotEnough")!.GetComponent<NotEnoughCurrencyPopup>()!;
        Assert.Equal(3, currencies.GetAmount("hints"));
        // The object is not marked inactive in the data; it is hidden because a popup starts
        // closed.
        Assert.False(popup.Object.Active);

        // 6 is more than the 5 configured, which is what opens the popup.
        Assert.False(currencies.TrySpend("coins", 6));
        Assert.Same(popup, Assert.Single(PopupManager.Instance!.ActivePopups));
        Assert.Equal("Not enough coins", popup.CurrencySettings!.PopupTitleText);
        // Switched on because the coins settings have popupHasStoreButton set.
        Assert.True(root.Find("NotEnough/Store")!.Active);

        Assert.True(PopupManager.Instance.CloseActivePopup());
        Assert.Empty(PopupManager.Instance.ActivePopups);
        Assert.Empty(world.Log.Messages(LogLevel.Error));
    }
}
