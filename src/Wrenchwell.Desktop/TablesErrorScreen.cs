using System.Text;
using Raylib_cs;
using Wrenchwell.Core;

namespace Wrenchwell.Desktop;

/// <summary>
/// When the designer tables shipped with the game cannot be loaded, the window says so in one message naming
/// the file, the row and the problem, instead of running a workshop with blank buttons; the program then exits
/// with <see cref="ExitCode"/>.
/// </summary>
internal static class TablesErrorScreen
{
    public const int ExitCode = Wrenchwell.Commands.ExitCode.TablesBroken;

    private static bool s_begun;

    /// <summary>Starts loading the tables on a worker thread, so the load overlaps the window opening; the game takes them.</summary>
    public static void BeginCheck()
    {
        SettingsLoader.BeginLoad();
        s_begun = true;
    }

    /// <summary>Why the shipped tables cannot be loaded, or null when they load.</summary>
    public static string? Problem()
    {
        if (s_begun)
        {
            return SettingsLoader.EarlyLoadProblem();
        }

        try
        {
            SettingsLoader.Load(SettingsLoader.DefaultContentDirectory);
            return null;
        }
        catch (SettingsException e)
        {
            return e.Message;
        }
    }

    /// <summary>Shows <paramref name="problem"/> until the window is closed or a key is pressed (a screenshot run: until its picture is taken).</summary>
    public static int Show(string problem, LaunchOptions options)
    {
        Console.Error.WriteLine("error: the game's tables cannot be loaded: " + problem);
        string text = "The game cannot start: its tables are damaged.\n\n" + Wrap(problem, 44)
            + "\n\nReinstall the game to repair them.\n\nPress any key or close the window to quit.";
        double started = Raylib.GetTime();
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 24, 28, 255));
            int w = Raylib.GetScreenWidth();
            int size = Math.Max(14, w / 28);
            Raylib.DrawText(text, size, size * 2, size, Color.RayWhite);
            if (options.ScreenshotPath is string path && Raylib.GetTime() - started >= options.ScreenshotAfter)
            {
                Rlgl.DrawRenderBatchActive();
                Image image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.GetFullPath(path));
                Raylib.UnloadImage(image);
                Raylib.EndDrawing();
                break;
            }

            Raylib.EndDrawing();
            if (Raylib.GetKeyPressed() != 0)
            {
                break;
            }
        }

        return ExitCode;
    }

    private static string Wrap(string text, int width)
    {
        var result = new StringBuilder();
        int column = 0;
        foreach (string word in text.Split(' '))
        {
            if (column > 0 && column + word.Length + 1 > width)
            {
                result.Append('\n');
                column = 0;
            }
            else if (column > 0)
            {
                result.Append(' ');
                column++;
            }

            result.Append(word);
            column += word.Length;
        }

        return result.ToString();
    }
}
