using System.Globalization;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// In the real window: a drag with the left button pans the camera (the button events come from below the
/// polled state, so a held press with moves between must still read as one drag), and a part drop bought in
/// the gem shop makes parts fall onto the car and count as placed.
/// </summary>
public sealed partial class DesktopProgramTests
{
    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_drag_pans_the_camera_and_a_part_drop_from_the_gem_shop_rains_parts_on_the_car()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!);
        string map = player.MapPath;
        WriteReturningPlayer(data); // the pan and the drop are tried here, not the introduction
        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--dev" }, player.Environment);
        player.WaitFor(m => m.Button("UpgradeWorkersButton") is not null, LongPatience, "the game screen never came up", game);
        player.FindWindow();
        DismissStartPanels(player, game);
        UiMap screen = player.WaitFor(m => m.Button("UpgradeWorkersButton") is { Interactable: true, Reachable: true } && m.Camera is not null, LongPatience, "the game screen never came up", game);

        // The camera rests at its home view; then a drag across the floor moves it.
        float[] rest = WaitForStillCamera(player, game);
        string window = player.Window;
        var drag = new List<string> { "mousemove", "--window", window, "300", "560", "sleep", "0.2", "mousedown", "1", "sleep", "0.1" };
        for (int step = 1; step <= 6; step++)
        {
            drag.AddRange(["mousemove", "--window", window, (300 - (step * 25)).ToString(CultureInfo.InvariantCulture), (560 - (step * 20)).ToString(CultureInfo.InvariantCulture), "sleep", "0.05"]);
        }

        drag.AddRange(["sleep", "0.1", "mouseup", "1", "sleep", "0.3"]);
        player.Run(drag.ToArray());
        screen = player.WaitFor(m => Distance(m.Camera!, rest) > 1f, Patience, "the drag did not pan the camera", game);
        player.Screenshot();

        // Hire the first workers (their car arrives with them), and take 999 gems from the developers' panel; Escape closes it and the settings.
        player.Click(screen.Button("UpgradeWorkersButton")!, game);
        player.WaitFor(m => m.Parts.Placed > 0, LongPatience, "the first workers never placed a part", game);
        player.Click(player.WaitFor(m => m.Button("SettingsButton") is { Reachable: true }, Patience, "the settings button stayed covered", game).Button("SettingsButton")!, game);
        player.WaitFor(m => m.Button("VersionButton") is { Reachable: true }, Patience, "the settings did not open", game);
        player.RunFor(0.8, game); // the card grows in, so the tap lands where the line comes to rest
        player.Click(player.WaitFor(m => m.Button("VersionButton") is { Reachable: true }, Patience, "the settings closed", game).Button("VersionButton")!, game);
        player.Click(player.WaitFor(m => m.Button("Add999DiamondsButton") is { Reachable: true }, Patience, "the developers' panel did not open", game).Button("Add999DiamondsButton")!, game);
        player.WaitFor(m => m.Text("DiamondsText")?.Value == "999", Patience, "the developers' gems did not arrive", game);
        player.Run("keydown", "--window", window, "Escape", "sleep", "0.1", "keyup", "--window", window, "Escape", "sleep", "0.6");
        player.WaitFor(m => m.Button("Add999DiamondsButton") is null && m.Button("VersionButton") is not null, Patience, "Escape did not close only the developers' panel", game);
        player.Run("keydown", "--window", window, "Escape", "sleep", "0.1", "keyup", "--window", window, "Escape", "sleep", "0.6");
        player.WaitFor(m => m.Button("VersionButton") is null, Patience, "Escape did not close the settings", game);

        // The gem shop's first part drop: fifteen gems, and parts fall onto the car.
        player.Click(player.WaitFor(m => m.Button("GemShopButton") is { Reachable: true }, Patience, "the shop button stayed covered", game).Button("GemShopButton")!, game);
        screen = player.WaitFor(m => m.Buttons.Any(b => IsFirstDrop(b) && b.Reachable), Patience, "the gem shop did not open", game);
        player.Screenshot();
        long dropped = screen.Parts.Dropped;
        player.Click(screen.Buttons.First(IsFirstDrop), game);
        player.WaitFor(m => m.Text("DiamondsText")?.Value == "984", Patience, "the part drop did not cost its fifteen gems", game);
        player.Screenshot(); // the parts in the air
        screen = player.WaitFor(m => m.Parts.Dropped > dropped, Patience, "no dropped part landed", game);
        screen = player.RunFor(9, game); // forty parts land one every 0.2 s
        Assert.InRange(screen.Parts.Dropped - dropped, 1, 40);
        player.Screenshot();
        player.KeepScreenshots(data, "pan-and-drop");
        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit");
    }

    private static bool IsFirstDrop(UiElement b) => b.Path.EndsWith("Part_drops/Row0/Button", StringComparison.Ordinal);

    private static float Distance(float[] a, float[] b) =>
        MathF.Sqrt(((a[0] - b[0]) * (a[0] - b[0])) + ((a[1] - b[1]) * (a[1] - b[1])) + ((a[2] - b[2]) * (a[2] - b[2])));

    /// <summary>Waits until two readings of the map half a second of the game's time apart show the camera in the same place.</summary>
    private static float[] WaitForStillCamera(WindowPlayer player, DesktopProcess game)
    {
        float[] last = player.WaitFor(m => m.Camera is not null, Patience, "no camera in the map", game).Camera!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < LongPatience)
        {
            float[]? now = player.RunFor(0.5, game).Camera;
            if (now is null)
            {
                continue;
            }

            if (Distance(now, last) < 0.01f)
            {
                return now;
            }

            last = now;
        }

        Assert.Fail("the camera never came to rest");
        return last;
    }
}
