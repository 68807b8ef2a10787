/*
 * Builds a stretched layer with a CoinFlight on it and hands that component what it works with:
 * the counter text and icon from the top bar, a factory for single coins and a hidden plus label.
 * The top bar must therefore be built first.
 */
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Economy;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The layer over everything, popups included, where won coins fly to the top bar's counter.</summary>
public static class CoinFlightView
{
    public static CoinFlight Build(SceneObject canvas, TopBarView.View topBar)
    {
        ArgumentNullException.ThrowIfNull(topBar);
        var layer = Stretched("coin_flight", canvas);
        var flight = layer.AddComponent<CoinFlight>();
        flight.counter = topBar.Coins.SceneObject.GetComponent<CurrencyText>();
        // Without a coin icon the target stays null.
        flight.target = topBar.CoinIcon?.Rect;
        flight.coinFactory = static (parent, size) =>
        {
            var coin = Coin("flying_coin", parent, Vector2.Zero, size);
            foreach (var image in coin.GetComponentsInChildren<Image>(true))
            {
                // Cleared on each image found in the coin, so a coin passing over a button does
                // not take the press.
                image.RaycastTarget = false;
            }

            return coin;
        };
        var plus = Label("coins_plus", layer, "", 56, GoldDark, Vector2.Zero, new Vector2(200, 80), bold: true);
        plus.RaycastTarget = false;
        plus.SceneObject.SetActive(false);
        flight.plusText = plus;
        return flight;
    }
}
