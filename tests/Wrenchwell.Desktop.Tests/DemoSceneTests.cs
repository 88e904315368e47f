/*
 * Runs the engine's demo scene in a test host without a window and checks its button, its label
 * and its moving car. The constructor installs and starts the scene and runs two frames, so each
 * test begins with a scene that is already laid out. Tests then tap at screen positions or advance
 * game time, and read the results from scene objects, the collected log and the played sounds.
 */
using System.Numerics;
using Wrenchwell.Desktop;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Desktop.Tests;

public sealed class DemoSceneTests : IDisposable
{
    private readonly TestHost _host = new(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
    private readonly List<string> _log = new();

    public DemoSceneTests()
    {
        // Attached before the scene is installed, so messages from its setup are collected too.
        // That is why the tap test filters the log by prefix.
        _host.Runtime.Services.logMessageReceived += (_, message) => _log.Add(message);
        DemoScene.Install(_host.Runtime);
        DemoScene.Start(_host.Runtime);
        _host.Frames(2);
    }

    public void Dispose() => _host.Dispose();

    private static Vector2 CentreOf(string name)
    {
        foreach (Button b in EngineObject.FindObjectsOfType<Button>())
        {
            if (b.gameObject.name == name)
            {
                return b.rectTransform.GetScreenCenter();
            }
        }

        throw new InvalidOperationException($"No button named {name}.");
    }

    [Fact]
    public void Each_tap_on_the_button_is_counted_shown_logged_and_heard()
    {
        Vector2 button = CentreOf(DemoScene.ButtonName);

        _host.Tap(button);
        _host.Tap(button);
        _host.Tap(button);

        DemoClicker clicker = EngineObject.FindObjectOfType<DemoClicker>()!;
        Assert.Equal(3, clicker.clicks);
        Assert.Equal("Clicks: 3", EngineObject.FindObjectsOfType<Text>().Single(t => t.gameObject.name == DemoScene.LabelName).text);
        Assert.Equal(new[] { "Demo button clicked 1", "Demo button clicked 2", "Demo button clicked 3" }, _log.Where(l => l.StartsWith("Demo button", StringComparison.Ordinal)));
        Assert.Equal(3, SoundEffects.Played.Count);
    }

    [Fact]
    public void The_greyed_button_and_the_world_do_not_count()
    {
        _host.Tap(CentreOf("Locked button"));
        // This is the middle of the 540 by 960 screen.
        _host.Tap(new Vector2(270f, 480f));

        Assert.Equal(0, EngineObject.FindObjectOfType<DemoClicker>()!.clicks);
    }

    [Fact]
    public void The_car_drives_its_route_on_game_time()
    {
        Transform car = SceneManager.GetActiveScene().rootObjects.Single(g => g.name == "Car").transform;
        Vector3 start = car.position;

        _host.GameSeconds(2f);
        Vector3 later = car.position;
        // Together with the first 2 seconds this makes 8, just past one full lap, so only X is
        // compared with the start.
        _host.GameSeconds(6f);

        Assert.NotEqual(start, later);
        Assert.Equal(start.X, car.position.X, 0.01f); // one lap of four legs takes 7.8 s: back at the start corner
        Assert.InRange(later.Z, -1.01f, 3.61f);
    }
}
