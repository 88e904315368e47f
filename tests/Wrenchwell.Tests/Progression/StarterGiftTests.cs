/*
 * Boots the game on a test host and checks that a fresh game holds exactly the price of the first
 * workers upgrade, and that only a reset earns it again. xUnit builds the class anew for each
 * test, so the constructor gives each one a new game. The facts then act through the GameManager
 * singleton, which is why saved data is reset before the install.
 */
using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Progression;

namespace Wrenchwell.Tests.Progression;

/// <summary>The starter coins: once per fresh game, never again after the game has begun, again after a reset.</summary>
public sealed class StarterGiftTests : IDisposable
{
    private readonly TestHost _host = new();

    public StarterGiftTests()
    {
        PersistentData.ResetInstance();
        GameBoot.Install(_host.Runtime);
        GameBoot.Start(_host.Runtime);
        _host.Frame();
        _host.GameSeconds(2f);
    }

    public void Dispose() => _host.Dispose();

    private static ulong FirstWorkersPrice
    {
        get
        {
            LocationSettings s = GameManager.Instance.GetCurrentLocationSettings();
            return GameManager.UpgradePrice(s.workersLevels[0].nextLevelPrice, s.multiplier);
        }
    }

    private void ReenterLocation()
    {
        GameManager.Instance.SwitchLocation(GameManager.Instance.currentLocationNumber);
        _host.GameSeconds(2f);
    }

    [Fact]
    public void A_fresh_game_gets_the_first_workers_price_once()
    {
        Assert.Equal(FirstWorkersPrice, GameManager.Instance.softCurrency);

        ReenterLocation();
        Assert.Equal(FirstWorkersPrice, GameManager.Instance.softCurrency);

        // Spent before the next visit: the purse stays empty, the gift is not given twice.
        GameManager.Instance.UpgradeWorkers();
        Assert.Equal(0UL, GameManager.Instance.softCurrency);
        // With the key gone, a gift guarded by that key alone would be paid again here; the purse
        // must still stay at 0.
        PlayerPrefs.DeleteKey(StarterGift.PrefKey);
        ReenterLocation();
        Assert.Equal(0UL, GameManager.Instance.softCurrency);
    }

    [Fact]
    public void A_reset_starts_a_fresh_game_that_earns_the_gift_again()
    {
        // Empties the purse first, so the coins found after the reset can't be the ones left from
        // the first gift.
        GameManager.Instance.UpgradeWorkers();
        GameManager.Instance.ResetPlayerData();
        _host.GameSeconds(2f);
        Assert.Equal(FirstWorkersPrice, GameManager.Instance.softCurrency);
    }
}
