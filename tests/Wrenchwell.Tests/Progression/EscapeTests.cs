/*
 * Presses Escape in a running game screen and checks which panel answers. xUnit makes a new
 * instance for each test, so the constructor enters a fresh world and Dispose ends it. Panels go
 * onto PanelStack as they become active, and the tests read the result from the stack, the panels'
 * active flags and the coins.
 */
using Wrenchwell.Content.Screens;
using Wrenchwell.Engine;

namespace Wrenchwell.Tests.Progression;

/// <summary>Escape acts on the panel opened last, one panel a press; reward screens take it as the plain collect.</summary>
public sealed class EscapeTests : IDisposable
{
    private readonly ScreensWorld _world = new();

    public EscapeTests() => _world.Enter();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Escape_closes_the_top_panel_only_and_a_reward_screen_collects_the_plain_reward()
    {
        _world.LevelUp.ShowLevelUp();
        _world.Settle();
        // Kept for the later comparison: the first workers step costs 100, so two thirds rounded
        // up is 67.
        ulong reward = _world.LevelUp.reward;
        // Opened second, so this panel must take the first press while the reward stays
        // uncollected.
        PanelMotion.Open(_world.NewCar.panel);
        _world.Settle();
        Assert.Equal(2, PanelStack.open.Count);

        _world.Host.PressKey(KeyCode.Escape);
        _world.Settle();
        Assert.False(_world.NewCar.panel!.activeSelf);
        Assert.True(_world.LevelUp.lvlUpPanel!.activeSelf);
        Assert.Equal(0UL, _world.Location.softCurrency);

        _world.Host.PressKey(KeyCode.Escape);
        _world.Settle();
        Assert.False(_world.LevelUp.lvlUpPanel.activeSelf);
        Assert.Equal(reward, _world.Location.softCurrency);
        Assert.Empty(PanelStack.open);

        // Nothing open: Escape does nothing and nothing breaks.
        _world.Host.PressKey(KeyCode.Escape);
        Assert.Equal(reward, _world.Location.softCurrency);
    }

    [Fact]
    public void The_offline_screen_collects_on_escape()
    {
        _world.Offline.passiveIncomePanel!.SetActive(true);
        Assert.Same(_world.Offline.passiveIncomePanel.GetComponent<EscapeCloses>(), PanelStack.top);
        Assert.Same(_world.Offline.collectBtn, PanelStack.top!.button);
    }

    [Fact]
    public void A_panel_that_must_be_answered_keeps_the_key_from_the_one_under_it()
    {
        PanelMotion.Open(_world.NewCar.panel);
        _world.Settle();
        var blocking = new GameObject("MustAnswer");
        // With neither a button nor onBack set, this entry has nothing to run, yet it still uses
        // up the press.
        blocking.AddComponent<EscapeCloses>();
        int calls = 0;
        var counting = new GameObject("Counting");
        // Inactive until its turn, or it would join the stack above the blocking panel.
        counting.SetActive(false);
        counting.AddComponent<EscapeCloses>().onBack = () => calls++;

        _world.Host.PressKey(KeyCode.Escape);
        Assert.True(_world.NewCar.panel!.activeSelf); // the blocking panel is on top

        blocking.SetActive(false);
        counting.SetActive(true);
        _world.Host.PressKey(KeyCode.Escape);
        Assert.Equal(1, calls); // one press, one action, though the key is down for a frame
        Assert.True(_world.NewCar.panel.activeSelf);
    }
}
