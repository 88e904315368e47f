/*
 * Runs a simulated scene and checks when self-opening panels may appear. Tests build their own
 * ScreensWorld in _world, enter the scene, look up the panels and then step time forward. The
 * first two tests move time mostly through RunWatchingForStacks, which asserts after every frame
 * that at most one watched panel is visible, so even a one-frame overlap fails. The waits are
 * built from the game's own delay constants plus small margins, so they follow when those
 * constants change.
 */
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Services;
using Wrenchwell.Shop;

namespace Wrenchwell.Tests.Progression;

/// <summary>
/// The panels that open by themselves (welcome back, remove-ads offer, rating prompt, new car) never open over
/// another panel, wait while the player taps, and ignore presses for their first moment.
/// </summary>
public sealed class SelfOpeningPanelsTests : IDisposable
{
    private ScreensWorld _world = null!;

    /// <summary>
    /// A test that throws before building its world leaves the field null, hence the null check.
    /// </summary>
    public void Dispose() => _world?.Dispose();

    private static T Find<T>()
        where T : Component => ScreensWorld.Find<T>();

    private static GameObject[] SelfOpening() =>
    [
        Find<PassiveIncome>().passiveIncomePanel!, Find<RemoveAds>().panel!, Find<Rate>().askPanel!, Find<NewCarMenu>().panel!,
    ];

    /// <summary>Runs <paramref name="seconds"/> frame by frame and fails if two panels are ever shown together.</summary>
    private void RunWatchingForStacks(float seconds, params GameObject[] others)
    {
        // The panels are looked up once, before the loop, so a run should stay within one loaded
        // scene.
        GameObject[] watched = [.. SelfOpening(), .. others];
        for (float t = 0; t < seconds; t += _world.Host.FrameSeconds)
        {
            _world.Host.Frame();
            // activeInHierarchy leaves out a panel whose parent is hidden, which activeSelf would
            // count.
            string[] shown = watched.Where(p => p.activeInHierarchy).Select(p => p.name).ToArray();
            Assert.True(shown.Length <= 1, "shown together: " + string.Join(", ", shown));
        }
    }

    [Fact]
    public void A_returning_player_sees_the_welcome_back_and_the_remove_ads_offer_one_after_the_other()
    {
        _world = new ScreensWorld();
        _world.Location.softCurrency = 1000;
        _world.Location.workersLevel = 3;
        _world.Enter(TimeSpan.FromHours(2));
        PassiveIncome offline = Find<PassiveIncome>();
        RemoveAds offer = Find<RemoveAds>();

        // Runs two seconds past the offer's own delay, so by now the welcome back is what holds
        // the offer.
        RunWatchingForStacks(RemoveAds.OpenDelaySeconds + 2f);
        Assert.True(offline.passiveIncomePanel!.activeSelf);
        Assert.False(offer.panel!.activeSelf, "the offer waits for the welcome back");

        _world.Tap(offline.collectBtn!);
        RunWatchingForStacks(0.5f);
        Assert.False(offer.panel.activeSelf, "the offer waits for a quiet moment after the tap");
        // With the half second above, this passes the quiet time counted from the tap.
        RunWatchingForStacks(SelfOpeningPanels.QuietSeconds);
        Assert.True(offer.panel.activeSelf);
    }

    [Fact]
    public void The_rating_prompt_waits_while_settings_are_open_and_while_the_player_taps()
    {
        _world = new ScreensWorld();
        _world.Enter();
        _world.Settle();
        Rate rate = Find<Rate>();
        GameObject settings = Find<SettingsMenu>().panel!;
        _world.Location.workersLevel = 5;
        rate.RateUs();
        // Stops 0.1 s short of the delay, so the tap on the gear lands before the prompt is due
        // and the 3 s run then goes past that time.
        _world.Host.GameSeconds(Rate.AskDelay - 0.1f);

        // The gear is tapped just before the prompt's time: settings open, the prompt waits behind them.
        _world.Tap(Find<TopBar>().settingsBtn!);
        RunWatchingForStacks(3f, settings);
        Assert.True(settings.activeSelf, "the tap on the gear opened the settings");
        Assert.False(rate.askPanel!.activeSelf);

        _world.Host.PressKey(KeyCode.Escape);
        _world.Settle();
        Assert.False(settings.activeSelf);

        // Taps on the floor every half second keep it back; once they stop it comes.
        for (int i = 0; i < 6; i++)
        {
            _world.Host.Tap(new System.Numerics.Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
            RunWatchingForStacks(0.5f);
            Assert.False(rate.askPanel.activeSelf, "opened while the player was tapping");
        }

        // The last tap is already half a second old, so a full quiet time from here is enough.
        RunWatchingForStacks(SelfOpeningPanels.QuietSeconds);
        Assert.True(rate.askPanel.activeSelf);
    }

    [Fact]
    public void A_panel_that_opened_by_itself_ignores_presses_for_its_first_moment()
    {
        // The worker table gives 17 at level 2 and the level's own number elsewhere; buying level
        // 2 is what brings the new car panel.
        _world = new ScreensWorld(Tables.Create(workers: l => l == 2 ? 17 : l));
        _world.Enter();
        _world.Game.AddSoftCurrency(100UL, 0);
        _world.Tap(_world.Upgrades.upgradeWorkersBtn!);
        NewCarMenu menu = _world.NewCar;
        // The wait ends when the panel shows, so the press below falls inside its guard time.
        Assert.True(_world.Host.RunUntil(() => menu.panel!.activeSelf, SelfOpeningPanels.QuietSeconds + 0.5f));

        Assert.False(menu.closePanel!.Press(), "a press in the panel's first moment");
        _world.Host.Seconds(SelfOpeningPanels.GuardSeconds / 2);
        _world.Tap(menu.closePanel);
        // Two frames give a wrongly accepted tap time to close the panel before the check.
        _world.Host.Frames(2);
        Assert.True(menu.panel!.activeSelf);

        // Half a guard time has passed already, so this wait ends well beyond the full one.
        _world.Host.Seconds(SelfOpeningPanels.GuardSeconds);
        _world.Tap(menu.closePanel);
        _world.Settle();
        Assert.False(menu.panel.activeSelf);
    }
}
