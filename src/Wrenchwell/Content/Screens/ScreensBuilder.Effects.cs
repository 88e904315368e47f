using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>The layer over every panel where the coins of a collect fly into the top bar's coins counter.</summary>
    private static void BuildCoinBurst(Transform root, Transform hud)
    {
        RectTransform layer = Ui.Fill("CoinBurst", root);
        CoinBurst burst = layer.gameObject.AddComponent<CoinBurst>();
        burst.coinSprite = IconKeys.Coin;
        burst.target = hud.Find("TopBar/Icon_" + IconKeys.Coin) as RectTransform;
    }
}
