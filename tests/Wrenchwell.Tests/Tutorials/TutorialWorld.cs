/*
 * Boots the complete game for a tutorial test and lets the test act as a player through taps,
 * button presses and the wheel. The constructor works in a fixed order: clock, cleared data,
 * optional save, start, wait for the game scene, then the tutorial switch and a listener. Tests
 * read the outcome from the tutorials, the counter and the analytics events. Dispose must run,
 * because the clock is static and outlives the host.
 */
using System.Numerics;
using Wrenchwell.Boot;
using Wrenchwell.Config;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Services;
using Wrenchwell.Tutorials;

namespace Wrenchwell.Tests.Tutorials;

/// <summary>The whole game on virtual time, from the first scene to the game scene, with a brand-new player unless a save is given.</summary>
internal sealed class TutorialWorld : IDisposable
{
    public TutorialWorld(bool mechanic, PlayerData? saved = null)
    {
        GameClock.Now = () => new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);
        PersistentData.ResetInstance();
        GameBoot.Install(Host.Runtime);
        // Written before Start, so that the boot finds the save when it loads the player.
        if (saved is not null)
        {
            DataSerializer.Instance.Save(saved, GameManager.SaveFileName);
        }

        GameBoot.Start(Host.Runtime);
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == GameManager.GameSceneName, 3f));
        EngineObject.FindObjectOfType<ConfigHandler>()!.tutorial = mechanic;
        // Counting starts here, so a finish raised during the boot is not included.
        EventManager.Instance.StartListening(EventKind.TUTORIAL_FINISHED, () => FinishedRaised++);
    }

    public TestHost Host { get; } = new();

    public int FinishedRaised { get; private set; }

    public GameManager Game => GameManager.Instance;

    public Tutorial Intro => Tutorial.Instance!;

    public MechanicTutorial Mechanic => MechanicTutorial.Instance!;

    public IEnumerable<string> TutorialEvents =>
        AnalyticsManager.Instance.SentEvents.Select(e => e.Name).Where(n => n.StartsWith("Tutorial_", StringComparison.Ordinal));

    /// <summary>A tap on the floor between the bars (a key-free, button-free tap).</summary>
    public void TapFloor() => Host.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.55f));

    /// <summary>
    /// Taps the button's centre on screen instead of calling its click handler; a null or hidden
    /// button fails first.
    /// </summary>
    public void Press(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.gameObject.activeInHierarchy, button.gameObject.name + " is on screen");
        Host.Tap(((RectTransform)button.transform).GetScreenCenter());
    }

    /// <summary>One wheel step over the floor.</summary>
    public void Wheel()
    {
        // The pointer moves first so that the scroll happens over the floor.
        Host.Runtime.Input.FeedPointerMove(new Vector2(Screen.width * 0.5f, Screen.height * 0.55f));
        Host.Runtime.Input.FeedScroll(1f);
        Host.Frame();
    }

    public bool Shown(GameObject? o) => o is not null && o.activeInHierarchy;

    public void Dispose()
    {
        Host.Dispose();
        GameClock.UseDeviceClock();
    }
}
