using Wrenchwell.Boot;
using Wrenchwell.Content.Models;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop;

/// <summary>
/// Puts what the command line asks for into the window's runtime: the game, the model gallery or (only with
/// <c>--demo</c>) the engine demo scene. A game that cannot start says why in the log and on the error stream and
/// the program exits with <see cref="ExitFailed"/>; it never shows the demo in its place.
/// </summary>
internal static class GameStart
{
    /// <summary>Exit code when the game could not be started.</summary>
    public const int ExitFailed = Wrenchwell.Commands.ExitCode.StartFailed;

    /// <summary>
    /// Starts the run; null when it is under way, otherwise the exit code. <paramref name="installGame"/> replaces
    /// the game's own installation (tests give one that fails).
    /// </summary>
    public static int? Start(Runtime runtime, LaunchOptions options, TextWriter stderr, Action<Runtime, LaunchOptions>? installGame = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stderr);
        if (options.Gallery is string section)
        {
            ModelGallery.Register(runtime, section);
            runtime.Scenes.LoadNow(ModelGallery.SceneName);
            return null;
        }

        if (options.Demo)
        {
            DemoScene.Install(runtime);
            DemoScene.Start(runtime);
            return null;
        }

        try
        {
            (installGame ?? InstallGame)(runtime, options);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError("The game could not start: " + e);
            stderr.WriteLine("error: the game could not start: " + e.Message);
            return ExitFailed;
        }
    }

    private static void InstallGame(Runtime runtime, LaunchOptions options)
    {
        Wrenchwell.Dev.DevMode.enabled = options.Dev;
        GameBoot.Install(runtime, new GameBootOptions { ConfigHost = options.ConfigHost });
        GameBoot.Start(runtime);
    }
}
