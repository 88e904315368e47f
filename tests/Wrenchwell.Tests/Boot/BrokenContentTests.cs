/*
 * Starts the game with an empty content folder and a saved player, and checks that the missing
 * tables are reported as errors while the game scene is still reached with the saved diamonds. The
 * save and the log listener are both in place before the game is installed, so that the start
 * finds the save and its errors are collected.
 */
using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Tests.Boot;

public sealed class BrokenContentTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Missing_tables_are_logged_and_the_game_still_starts_with_the_players_progress()
    {
        string emptyContent = Path.Combine(_host.DataPath, "NoContent");
        Directory.CreateDirectory(emptyContent);
        PlayerData saved = PlayerData.GetDefaultPlayerData();
        saved.diamonds = 55;
        DataSerializer.Instance.Save(saved, GameManager.SaveFileName);
        var errors = new List<string>();
        Application.logMessageReceived += (type, message) =>
        {
            if (type == LogType.Error)
            {
                errors.Add(message);
            }
        };

        GameBoot.Install(_host.Runtime, new GameBootOptions { ContentFolder = emptyContent });
        GameBoot.Start(_host.Runtime);
        _host.Frame();
        // Long enough to pass the change to the game scene, which comes about half a second after
        // the first frame.
        _host.GameSeconds(0.6f);
        // Must neither throw nor count: with no settings loaded, the location's progress is still
        // 0 below.
        GameManager.Instance.AddProgress(100);

        Assert.Contains(errors, e => e.Contains("settings", StringComparison.OrdinalIgnoreCase) && e.Contains("settings.json", StringComparison.Ordinal));
        Assert.Equal("GameScene", SceneManager.GetActiveScene().name);
        Assert.Equal(55UL, GameManager.Instance.progress.diamonds);
        Assert.Equal(0UL, GameManager.Instance.currentLocationData.locationLevelProgress);
    }
}
