using Wrenchwell.Config;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Tests.Config;

/// <summary>
/// A runtime on virtual time with the configuration object (manager, handler, A/B manager) and the three scene
/// kinds, in a data folder that outlives the world so a second world can be a later start of the same player.
/// Every log line is recorded. The draws of the A/B manager can be scripted.
/// </summary>
internal sealed class ConfigWorld : IDisposable
{
    public ConfigWorld(string dataPath, string host, float timeoutSeconds = 10f, params float[] draws)
    {
        Host = new TestHost(new RuntimeOptions { RethrowComponentExceptions = true, DataPath = dataPath, LogToConsole = false });
        Application.logMessageReceived += (_, message) => Log.Add(message);
        Host.Runtime.Scenes.Register("First", GameManager.FirstSceneBuildIndex, static _ => { });
        Host.Runtime.Scenes.Register("Startup", GameManager.StartupSceneBuildIndex, static _ => { });
        Host.Runtime.Scenes.Register(GameManager.GameSceneName, 2, _ => BuildGameScene?.Invoke());

        Manager = AddConfigObject(host, timeoutSeconds, draws);
        Handler = Manager.GetComponent<ConfigHandler>()!;
        Tests = Manager.GetComponent<ABTestsManager>()!;
    }

    /// <summary>The kept configuration object (manager, handler, A/B manager) in the running runtime, asking <paramref name="host"/>.</summary>
    public static ConfigManager AddConfigObject(string host, float timeoutSeconds = 10f, params float[] draws)
    {
        var go = new GameObject(nameof(ConfigManager));
        go.SetActive(false);
        ConfigManager manager = go.AddComponent<ConfigManager>();
        manager.host = host;
        manager.timeoutSeconds = timeoutSeconds;
        go.AddComponent<ConfigHandler>();
        ABTestsManager tests = go.AddComponent<ABTestsManager>();
        if (draws.Length > 0)
        {
            var queue = new Queue<float>(draws);
            tests.draw = () => queue.Dequeue();
        }

        go.SetActive(true);
        return manager;
    }

    /// <summary>Runs frames (virtual time) until <paramref name="manager"/> has finished <paramref name="runs"/> download runs; returns how many frames ran.</summary>
    public static int FinishDownload(TestHost host, ConfigManager manager, int runs = 1)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (manager.RunsFinished < runs)
        {
            // Frames of no game time: the loop goes on while the real request is out, but however long the
            // network takes on a busy machine, the game's clock (and so the push moments) stays where the test put it.
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(30), "the download run never finished");
            host.Runtime.Step(0f);
            frames++;
        }

        return frames;
    }

    public TestHost Host { get; }

    public ConfigManager Manager { get; }

    public ConfigHandler Handler { get; }

    public ABTestsManager Tests { get; }

    public List<string> Log { get; } = new();

    public Action? BuildGameScene { get; set; }

    public string StoredCohort => PlayerPrefs.GetString(ABTestsManager.ABTestKey, "<none>");

    public string CachePath => Path.Combine(Host.DataPath, ConfigCache.FileName);

    /// <summary>Runs frames (virtual time) until the download run has finished; returns how many frames ran meanwhile.</summary>
    public int FinishDownload(int runs = 1) => FinishDownload(Host, Manager, runs);

    public bool Logged(string part) => Log.Exists(line => line.Contains(part, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
