/*
 * Checks what the top bar draws after coins, progress or the location change. xUnit creates a new
 * instance of the class for each test case, so the constructor enters a fresh scene every time and
 * no state carries over. Tests change state through game calls or by writing the location data
 * directly; a direct write is followed by an event or a location switch before the bar is read.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Tests.Progression;

/// <summary>The top bar: currencies, player level, the location's progress, the level-up button and its analytics.</summary>
public sealed class TopBarTests : IDisposable
{
    /// <summary>
    /// With 1000 points to a level, AddProgress(1000) gains exactly one level and 250 points fill a
    /// quarter of the bar.
    /// </summary>
    private readonly ScreensWorld _world = new(Tables.Create(levels: 5, pointsToLevelUp: 1000));

    public TopBarTests() => _world.Enter();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Coin_and_diamond_labels_redraw_within_the_triggering_call()
    {
        _world.Game.AddSoftCurrency(1500UL, 0);
        _world.Game.AddDiamonds(42);

        // No frame has run since the calls, so a label redrawn in a later update would fail here.
        Assert.Equal("1.50 K", _world.TopBar.coinsTxt!.text);
        Assert.Equal("42", _world.TopBar.diamondsTxt!.text);
    }

    [Theory]
    [InlineData(null, false, "")]
    [InlineData(0.6, false, "")] // under a coin a second reads as nothing yet
    [InlineData(1.0, true, "+1/s")]
    [InlineData(350.7, true, "+350/s")]
    [InlineData(1500.0, true, "+1.50 K/s")]
    [InlineData(2.5e12, true, "+2.50 T/s")]
    public void The_income_readout_shows_whole_coins_a_second_on_a_pill_that_hides_while_nothing_is_earned(double? rate, bool shown, string text)
    {
        Text label = _world.TopBar.incomeTxt!;
        _world.TopBar.RenderIncome(1234.0); // from a shown readout, to see it hide again

        _world.TopBar.RenderIncome(rate);

        // The pill is the label's parent, so hiding it takes the text along. The cases also show
        // that fractions are cut, not rounded: 350.7 reads +350/s.
        Assert.Equal(shown, label.transform.parent!.gameObject.activeSelf);
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void Two_level_gains_before_a_tap_send_two_pairs_of_events_and_leave_one_button_that_opens_one_screen()
    {
        Button button = _world.TopBar.lvlUpBtn!;
        Assert.False(button.gameObject.activeSelf);

        // Two gains with no tap between them take the level from 1 to 3, and each sends one global
        // and one world event.
        _world.Game.AddProgress(1000);
        _world.Game.AddProgress(1000);

        Assert.True(button.gameObject.activeSelf);
        Assert.True(button.GetComponent<ButtonWiggleAnimation>()!.animationStarted);
        Assert.Equal("Player level 3", _world.TopBar.levelTxt!.text);
        Assert.Equal(
            ["PlayerLevelUp_Global_Level2", "PlayerLevelUp_World1_Level2", "PlayerLevelUp_Global_Level3", "PlayerLevelUp_World1_Level3"],
            _world.SentEvents);

        _world.Host.Seconds(1f); // past the pop-in
        // Drops the events recorded so far, so the count below covers the tap alone.
        _world.Clear();
        _world.Tap(button);

        Assert.False(button.gameObject.activeSelf);
        Assert.False(button.GetComponent<ButtonWiggleAnimation>()!.animationStarted);
        Assert.Equal(1, _world.Triggered.Count(k => k == EventKind.OPEN_LEVEL_UP));
        Assert.True(_world.LevelUp.lvlUpPanel!.activeSelf);
    }

    [Fact]
    public void A_location_switch_shows_that_locations_coins_and_keeps_the_diamonds()
    {
        _world.Game.UnlockLocation(1);
        _world.Game.progress.locationProgressList[1].softCurrency = 7000;
        // These 500 coins go to the location being left, so a bar that kept the old balance could
        // not read 7.00 K.
        _world.Game.AddSoftCurrency(500UL, 0);
        _world.Game.AddDiamonds(3);

        _world.Game.SwitchLocation(1);

        Assert.Equal("7.00 K", _world.TopBar.coinsTxt!.text);
        Assert.Equal("3", _world.TopBar.diamondsTxt!.text);
        _world.Host.Frames(2); // the reloaded scene draws the same
        Assert.Equal("7.00 K", _world.TopBar.coinsTxt!.text);
    }

    [Fact]
    public void The_player_level_adds_up_every_location_while_the_bar_shows_the_current_one()
    {
        _world.Game.UnlockLocation(1);
        _world.Game.progress.locationProgressList[0].locationLevel = 3;
        _world.Game.progress.locationProgressList[1].locationLevel = 2;
        _world.Location.locationLevelProgress = 250;
        _world.Game.SwitchLocation(0);
        _world.Host.Frames(2);

        // Levels 3 and 2 give 4, not 5: the player starts at 1 and a location adds its levels
        // above the first, 1 + 2 + 1.
        Assert.Equal("Player level 4", _world.TopBar.levelTxt!.text);
        Assert.Equal(0.25f, _world.TopBar.progressBar!.fillAmount, 3);
    }

    [Fact]
    public void Past_the_last_row_of_the_level_table_the_bar_is_left_as_it_was()
    {
        // 500 of 1000 points sets a known half-full bar before the level leaves the table.
        _world.Location.locationLevelProgress = 500;
        _world.Bus.TriggerEvent(EventKind.UPDATE_PLAYER_PROGRESS);
        Assert.Equal(0.5f, _world.TopBar.progressBar!.fillAmount, 3);

        _world.Location.locationLevel = 6; // the table has 5 rows
        _world.Location.locationLevelProgress = 900;
        _world.Bus.TriggerEvent(EventKind.UPDATE_PLAYER_PROGRESS);

        // Level 6 has no row to divide by, so the 900 points must not move the bar from 0.5.
        Assert.Equal(0.5f, _world.TopBar.progressBar!.fillAmount, 3);
    }

    [Fact]
    public void The_settings_button_opens_the_settings_menu()
    {
        // The check compares the whole list, so events raised while entering have to go first.
        _world.Clear();

        _world.Tap(_world.TopBar.settingsBtn!);

        Assert.Equal([EventKind.OPEN_SETTINGS_MENU], _world.Triggered);
    }
}
