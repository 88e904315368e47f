using System.Numerics;
using Raylib_cs;
using Wrenchwell.Core;
using Wrenchwell.Desktop.Rendering;
using LogType = Wrenchwell.Engine.LogType;
using RuntimeServices = Wrenchwell.Engine.RuntimeServices;

namespace Wrenchwell.Desktop;

/// <summary>
/// When the designer tables shipped with the game cannot be loaded, the window says so in the game's own font, with
/// every problem in the words <c>wrenchwell content check</c> uses and what the player can do (report it, with the
/// log that holds the same lines), instead of running a workshop with blank buttons; the program then exits with
/// <see cref="ExitCode"/>.
/// </summary>
internal static class TablesErrorScreen
{
    public const int ExitCode = Wrenchwell.Commands.ExitCode.TablesBroken;

    /// <summary>Problems shown on the screen; the rest are counted and are in the log.</summary>
    private const int ShownProblems = 6;

    private static bool s_begun;

    /// <summary>Starts loading the tables on a worker thread, so the load overlaps the window opening; the game takes them.</summary>
    public static void BeginCheck()
    {
        SettingsLoader.BeginLoad();
        s_begun = true;
    }

    /// <summary>Why the shipped tables cannot be loaded (one problem a line), or null when they load.</summary>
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

    /// <summary>The screen's lines before wrapping: the headline, the problems, what to do.</summary>
    internal static IReadOnlyList<string> Lines(string problems, string logPath, IReadOnlyDictionary<string, string>? texts = null)
    {
        string Say(int word) => texts is not null && texts.TryGetValue(DamagedTablesTexts.Words[word].Key, out string? text) ? text : DamagedTablesTexts.Words[word].English;
        string[] each = problems.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var lines = new List<string> { Say(0), "" };
        lines.AddRange(each.Take(ShownProblems).Select(static p => "• " + p));
        if (each.Length > ShownProblems)
        {
            lines.Add(Say(1).Replace("{0}", (each.Length - ShownProblems).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }

        lines.Add("");
        lines.Add(Say(2));
        lines.Add(Say(3));
        lines.Add(logPath);
        lines.Add("");
        lines.Add(Say(4));
        return lines;
    }

    /// <summary>Shows <paramref name="problem"/> until the window is closed or a key is pressed (a screenshot run: until its picture is taken).</summary>
    public static int Show(string problem, LaunchOptions options)
    {
        Console.Error.WriteLine("error: the game's tables cannot be loaded:");
        Console.Error.WriteLine(problem);
        string logPath = RuntimeServices.LogBeforeStart(options.DataDir, LogType.Error, "The game's tables cannot be loaded:\n" + problem);
        // In the system's language: the game's own choice is in preferences this screen does not open.
        string language = Wrenchwell.Core.Texts.GameTexts.ForLocale(System.Globalization.CultureInfo.CurrentUICulture);
        Dictionary<string, string>? texts = Wrenchwell.Core.Texts.GameTexts.Merged(Path.Combine(SettingsLoader.ShippedContentDirectory, "texts"), language, out _);
        IReadOnlyList<string> lines = Lines(problem, logPath, texts);
        using FontSet fonts = FontSet.Load(options.FontPath ?? Environment.GetEnvironmentVariable(FontLocator.FontVariable), static _ => { });
        double started = Raylib.GetTime();
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 24, 28, 255));
            Draw(fonts, lines);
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

    private static void Draw(FontSet fonts, IReadOnlyList<string> lines)
    {
        int w = Raylib.GetScreenWidth();
        float size = Math.Clamp(w / 30f, 13f, 28f);
        float margin = size * 1.2f;
        float y = margin * 1.5f;
        for (int i = 0; i < lines.Count; i++)
        {
            Font font = i == 0 ? fonts.Bold : fonts.Regular;
            float lineSize = i == 0 ? size * 1.25f : size;
            foreach (string part in Wrap(font, lines[i], lineSize, w - 2 * margin))
            {
                Raylib.DrawTextEx(font, part, new Vector2(margin, y), lineSize, 0f, i == 0 ? new Color(255, 214, 120, 255) : Color.RayWhite);
                y += lineSize * 1.3f;
            }
        }
    }

    /// <summary>Breaks a line into pieces that fit <paramref name="width"/> pixels, at spaces or slashes (a long path breaks at its folders).</summary>
    private static IEnumerable<string> Wrap(Font font, string text, float size, float width)
    {
        if (text.Length == 0)
        {
            yield return text;
            yield break;
        }

        int start = 0;
        while (start < text.Length)
        {
            int end = text.Length;
            while (end > start + 1 && Raylib.MeasureTextEx(font, text[start..end], size, 0f).X > width)
            {
                int cut = text.LastIndexOfAny([' ', '/'], end - 2, end - start - 1);
                end = cut > start ? cut + 1 : end - 1;
            }

            yield return text[start..end].TrimEnd();
            start = end;
        }
    }
}
