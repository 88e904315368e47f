/*
 * Runs GameStart.Start against a headless TestHost and checks the exit code, the error text and
 * the scene that comes up. The fixture records runtime log messages and gives Start a StringWriter
 * for errors, so a failed start can be checked in both places. Each test steps two frames after
 * Start before it looks at the scenes.
 */
using Wrenchwell.Desktop;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Desktop.Tests;

/// <summary>What the window puts into its runtime, and what happens when the game cannot start.</summary>
public sealed class GameStartTests : IDisposable
{
    private readonly TestHost _host = new(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
    private readonly List<string> _log = new();
    private readonly StringWriter _stderr = new();

    public GameStartTests() => _host.Runtime.Services.logMessageReceived += (_, message) => _log.Add(message);

    public void Dispose()
    {
        _host.Dispose();
        _stderr.Dispose();
    }

    [Fact]
    public void A_game_that_cannot_start_says_why_and_exits_non_zero_without_the_demo()
    {
        // The throwing delegate takes the place of the normal start, so its message can be
        // followed into stderr and the log.
        int? exit = GameStart.Start(_host.Runtime, CommandLine.Parse(Array.Empty<string>()), _stderr, static (_, _) => throw new InvalidOperationException("the floor has no garages"));
        _host.Frames(2);

        Assert.Equal(GameStart.ExitFailed, exit);
        // Matching ExitFailed alone would still pass if that constant were zero, which a shell
        // reads as success.
        Assert.NotEqual(0, GameStart.ExitFailed);
        Assert.Contains("the floor has no garages", _stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains(_log, m => m.Contains("The game could not start", StringComparison.Ordinal) && m.Contains("the floor has no garages", StringComparison.Ordinal));
        Assert.NotEqual(DemoScene.SceneName, _host.Runtime.Scenes.active.name);
        Assert.DoesNotContain(_log, m => m.Contains("Engine demo scene ready", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new string[0], "Consent")]
    [InlineData(new[] { "--demo" }, DemoScene.SceneName)]
    public void The_game_or_when_asked_the_demo_starts(string[] args, string firstScene)
    {
        var scenes = new List<string>();
        // Subscribed before Start, so scenes[0] really is the first scene loaded.
        _host.Runtime.Scenes.sceneLoaded += scene => scenes.Add(scene.name);

        int? exit = GameStart.Start(_host.Runtime, CommandLine.Parse(args), _stderr);
        _host.Frames(2);

        // Null means no exit code was decided and the program carries on running.
        Assert.Null(exit);
        Assert.Equal(firstScene, scenes[0]);
        Assert.Equal(string.Empty, _stderr.ToString());
    }
}
