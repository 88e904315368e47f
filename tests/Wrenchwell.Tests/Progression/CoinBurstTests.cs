using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Progression;

/// <summary>The coins of every collect fly from the button that paid into the top bar's coins counter.</summary>
public sealed class CoinBurstTests : IDisposable
{
    private ScreensWorld _world = null!;

    public void Dispose() => _world?.Dispose();

    private static CoinBurst Burst => ScreensWorld.Find<CoinBurst>();

    private static Vector2 Counter => Burst.target!.GetScreenCenter();

    public enum Source
    {
        LevelUpCollect,
        LevelUpTripled,
        OfflineCollect,
        OfflineTripled,
    }

    [Theory]
    [InlineData(Source.LevelUpCollect)]
    [InlineData(Source.LevelUpTripled)]
    [InlineData(Source.OfflineCollect)]
    [InlineData(Source.OfflineTripled)]
    public void Every_collect_sends_coins_from_its_button_to_the_counter(Source source)
    {
        _world = new ScreensWorld();
        _world.Game.progress.hasRemovedAds = true; // the multiplied collect pays at once
        bool offline = source is Source.OfflineCollect or Source.OfflineTripled;
        _world.Enter(offline ? TimeSpan.FromMinutes(5) : default);
        if (!offline)
        {
            _world.LevelUp.ShowLevelUp();
        }

        _world.Settle();
        Button button = source switch
        {
            Source.LevelUpCollect => _world.LevelUp.collectBtn!,
            Source.LevelUpTripled => _world.LevelUp.x3CollectBtn!,
            Source.OfflineCollect => _world.Offline.collectBtn!,
            _ => _world.Offline.x3CollectBtn!,
        };
        Vector2 from = button.rectTransform.GetScreenCenter();
        float startGap = Vector2.Distance(from, Counter);

        _world.Tap(button);
        Assert.Equal(CoinBurst.CoinsPerBurst, Burst.coinsInFlight);
        Assert.True(Burst.coinPositions.Min(p => Vector2.Distance(p, from)) < 2f, "the coins did not start at the button that paid");

        // A third of a second later the coins are out of the button, on their way up: what a screenshot shows.
        _world.Host.Seconds(0.3f);
        Assert.Equal(CoinBurst.CoinsPerBurst, Burst.coinsInFlight);
        Assert.All(Burst.coinPositions, p => Assert.True(p.X >= 0 && p.X <= Screen.width && p.Y >= 0 && p.Y <= Screen.height, $"a coin left the screen at {p}"));
        Assert.True(Burst.coinPositions.Average(p => Vector2.Distance(p, from)) > 40f, "the coins did not leave the button");

        // Each coin lands on the counter; the counter bounces and settles back; the coins go back to the pool.
        float closest = startGap;
        while (Burst.coinsInFlight > 0 && _world.Host.Runtime.Clock.unscaledTime < 10f)
        {
            closest = Math.Min(closest, Burst.coinPositions.Min(p => Vector2.Distance(p, Counter)));
            _world.Host.Frame();
        }

        Assert.Equal(0, Burst.coinsInFlight);
        Assert.True(closest < startGap * 0.1f, $"the coins came no nearer than {closest} px to the counter ({startGap} px from the button)");
        _world.Host.Seconds(0.5f);
        Assert.Equal(1f, Burst.target!.localScale.X, 3);
    }

    [Fact]
    public void A_payout_announced_only_on_the_bus_flies_from_the_middle_and_a_called_one_is_not_doubled()
    {
        _world = new ScreensWorld();
        _world.Enter();

        _world.Bus.TriggerEvent(EventKind.SHOW_COIN_SPLASH);
        _world.Host.Frame();
        Assert.Equal(CoinBurst.CoinsPerBurst, Burst.coinsInFlight);
        _world.Host.Seconds(CoinBurst.TotalSeconds + 0.2f);
        Assert.Equal(0, Burst.coinsInFlight);

        // A screen that plays the burst and then announces the payout shows one burst, whichever came first.
        CoinBurst.Play(_world.LevelUp.collectBtn);
        _world.Bus.TriggerEvent(EventKind.SHOW_COIN_SPLASH);
        _world.Host.Frame();
        Assert.Equal(CoinBurst.CoinsPerBurst, Burst.coinsInFlight);

        // A second collect during the first burst adds its own coins; the pool grows only as needed.
        CoinBurst.Play(null);
        Assert.Equal(2 * CoinBurst.CoinsPerBurst, Burst.coinsInFlight);
        _world.Host.Seconds(CoinBurst.TotalSeconds + 0.2f);
        Assert.Equal(0, Burst.coinsInFlight);
        Assert.Equal(2 * CoinBurst.CoinsPerBurst, Burst.transform.childCount);
        CoinBurst.Play(null);
        Assert.Equal(2 * CoinBurst.CoinsPerBurst, Burst.transform.childCount);
    }

    [Fact]
    public void The_coins_fly_at_the_same_pace_while_the_game_runs_fast()
    {
        _world = new ScreensWorld();
        _world.Enter();
        Time.speed.Set("test", 8f);
        CoinBurst.Play(null);
        _world.Host.Seconds(0.3f);
        Assert.Equal(CoinBurst.CoinsPerBurst, Burst.coinsInFlight);
        Time.speed.Set("test", 1f);
    }
}
