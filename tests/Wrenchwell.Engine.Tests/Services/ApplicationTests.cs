/*
 * Checks the static application calls (data folder, links, quit, pause and device facts) against a
 * runtime started by TestHost. The tests act through Application, PlayerPrefs and SystemInfo, then
 * look at the runtime's Services, the captured log or the files on disk. Where files matter, a
 * DataFolder is made first and the host is started on it, so the host is disposed before the
 * folder.
 */
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Services;

public class ApplicationTests
{
    [Fact]
    public void The_data_folder_comes_from_the_options_and_can_be_moved()
    {
        using var folder = new DataFolder();
        using TestHost host = folder.Start();
        Assert.Equal(Path.GetFullPath(folder.Path), Application.persistentDataPath);

        // The test never creates this folder; setting the path has to do it.
        string moved = Path.Combine(folder.Path, "elsewhere");
        Application.persistentDataPath = moved;
        Assert.Equal(moved, Application.persistentDataPath);
        Assert.True(Directory.Exists(moved));
        Assert.Equal("com.wrenchwell.game", Application.identifier);
    }

    [Fact]
    public void An_unusable_data_folder_keeps_the_game_running_in_memory()
    {
        using var folder = new DataFolder();
        string notAFolder = folder.File("occupied");
        // A file already holds the path, so no folder can be made there. The host must still
        // start, which the next line relies on.
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        using var host = new TestHost(new RuntimeOptions { DataPath = notAFolder, LogToConsole = false });

        Debug.Log("still fine");
        // With nowhere to write, the value has to be served from memory, and Save must pass
        // without an exception.
        PlayerPrefs.SetInt("k", 3);
        PlayerPrefs.Save();
        host.Frame();
        Assert.Equal(3, PlayerPrefs.GetInt("k"));
        // A null path is how the services show that the preferences and the log have no file.
        Assert.Null(host.Runtime.Services.prefs.filePath);
        Assert.Null(host.Runtime.Services.logFilePath);
        // The device identifier keeps its full length even though it cannot be stored.
        Assert.Equal(32, SystemInfo.deviceUniqueIdentifier.Length);
    }

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.wrenchwell.game", true)]
    [InlineData("http://example.com/privacy", false)]
    [InlineData("mailto:support@example.com?subject=Feedback%2FBug&body=%0A%0ASystem%20info%3A", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ms-settings:privacy", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void OpenURL_passes_web_and_mail_links_to_the_host_and_refuses_the_rest(string url, bool accepted)
    {
        using var host = new TestHost();
        var log = new LogCapture(host.Runtime);
        var opened = new List<string>();
        // Stands in for the host's browser; returning true reports that the link was opened.
        host.Runtime.Services.urlOpener = u =>
        {
            opened.Add(u);
            return true;
        };

        Application.OpenURL(url);

        // An accepted link must arrive unchanged, with its percent escapes still in place, and
        // exactly once. A refused one never reaches the host and leaves one warning instead. Plain
        // http is refused along with the other schemes.
        Assert.Equal(accepted ? new[] { url } : Array.Empty<string>(), opened);
        Assert.Equal(accepted ? 0 : 1, log.Count(LogType.Warning, "Refused to open URL"));
    }

    [Fact]
    public void OpenURL_without_a_host_logs_the_link_and_host_failures_are_contained()
    {
        using var host = new TestHost();
        var log = new LogCapture(host.Runtime);
        // No opener is set yet, so the link is only written to the log.
        Application.OpenURL("https://example.com/a");
        Assert.Equal(1, log.Count(LogType.Log, "Open URL: https://example.com/a"));

        host.Runtime.Services.urlOpener = _ => false;
        Application.OpenURL("https://example.com/b");
        // A host that returns false gives a warning, while one that throws gives an error in the
        // log; in neither case does the caller of OpenURL see an exception.
        host.Runtime.Services.urlOpener = _ => throw new InvalidOperationException("no browser");
        Application.OpenURL("https://example.com/c");

        Assert.Equal(1, log.Count(LogType.Warning, "could not open URL: https://example.com/b"));
        Assert.Equal(1, log.Count(LogType.Error, "no browser"));
        // The list holds what was asked for, in order, whatever the host made of it.
        Assert.Equal(new[] { "https://example.com/a", "https://example.com/b", "https://example.com/c" }, host.Runtime.Services.openedUrls);
    }

    [Fact]
    public void Quit_asks_the_host_to_close()
    {
        using var host = new TestHost();
        // Quit only raises a request; the runtime goes on until its host acts on it.
        Assert.False(host.Runtime.QuitRequested);
        Application.Quit();
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Pause_reaches_listeners_even_when_one_fails_and_saves_the_preferences()
    {
        using var folder = new DataFolder();
        using TestHost host = folder.Start();
        var seen = new List<bool>();
        // The failing listener is added first on purpose: calling the event in the ordinary way
        // would stop at its exception and never reach the second one.
        host.Runtime.Services.paused += _ => throw new InvalidOperationException("broken listener");
        host.Runtime.Services.paused += seen.Add;
        PlayerPrefs.SetInt("k", 1);

        host.Runtime.NotifyPause(true);
        Assert.True(Application.isPaused);
        // Nothing here calls Save, so the value can be in the file only because the pause wrote
        // it.
        Assert.Contains("\"k\": 1", File.ReadAllText(folder.File(PreferenceStore.FileName)), StringComparison.Ordinal);

        host.Runtime.NotifyPause(false);
        Assert.False(Application.isPaused);
        // The first listener threw on both notices, yet the second one got both, in order.
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void Device_facts_are_reported_and_a_host_can_override_them()
    {
        using var host = new TestHost();
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.operatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceModel));
        Assert.True(SystemInfo.systemMemorySize > 0);

        // Values set on the services take the place of the detected ones, and isMobilePlatform
        // follows the platform set here.
        host.Runtime.Services.systemMemorySize = 1500;
        host.Runtime.Services.deviceModel = "Pixel 3a";
        host.Runtime.Services.platform = RuntimePlatform.Android;
        Assert.Equal(1500, SystemInfo.systemMemorySize);
        Assert.Equal("Pixel 3a", SystemInfo.deviceModel);
        Assert.True(Application.isMobilePlatform);
    }

    [Fact]
    public void The_device_identifier_is_stable_survives_a_progress_reset_and_is_never_logged()
    {
        using var folder = new DataFolder();
        string id;
        // This host is closed before the next one starts on the same folder, so the identifier has
        // to come back from what the folder holds.
        using (TestHost host = folder.Start())
        {
            id = SystemInfo.deviceUniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", id);
            // Clearing the preferences and then quitting must not take the identifier with it.
            PlayerPrefs.DeleteAll();
            host.Runtime.NotifyQuit();
        }

        using (folder.Start())
        {
            Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
        }

        // A second folder on the same machine must give another identifier, so it cannot depend on
        // the hardware alone.
        using (var other = new DataFolder())
        using (other.Start())
        {
            Assert.NotEqual(id, SystemInfo.deviceUniqueIdentifier);
        }

        // Read after both hosts on this folder are disposed, so that lines logged during shutdown
        // are searched too.
        foreach (string file in Directory.GetFiles(folder.Path, "log*.txt"))
        {
            Assert.DoesNotContain(id, File.ReadAllText(file), StringComparison.Ordinal);
        }
    }
}
