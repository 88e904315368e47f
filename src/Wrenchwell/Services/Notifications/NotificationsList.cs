/*
 * Parses the command's arguments, reads the pending reminders from the chosen data folder and
 * prints them as text lines or as one JSON array. Run drives it all: a bad argument ends it with a
 * usage error before any folder is read. Otherwise ReminderStore supplies the list and the line
 * format, while Json wraps its list writer. Reminders go to the output writer and warnings to the
 * error writer, so JSON output is not mixed with messages.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Wrenchwell.Commands;

namespace Wrenchwell.Services.Notifications;

/// <summary><c>wrenchwell notifications list [--json] [--data-dir DIR]</c>: prints the pending reminders of a data folder.</summary>
public static class NotificationsList
{
    public const string Usage =
        """
        Usage: wrenchwell notifications list [--json] [--data-dir DIR]

        Prints the reminders the game has scheduled, one a line (due time in UTC, id, title: message), or with
        --json one JSON array of objects with "id", "due" (ISO 8601, UTC), "title" and "message".
          --data-dir DIR        the game's data folder (default: the local application-data folder + Wrenchwell)
          --json                print JSON instead of lines
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string? folder = null;
        bool json = false;
        for (int i = 0; i < args.Count; i++)
        {
            // The value is taken with ++i, so the loop does not parse it again as an option. If
            // the option is repeated, the last folder wins.
            if (args[i] == "--data-dir" && i + 1 < args.Count && args[i + 1].Length > 0)
            {
                folder = args[++i];
            }
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal) && args[i].Length > "--data-dir=".Length)
            {
                folder = args[i]["--data-dir=".Length..];
            }
            else if (args[i] == "--json")
            {
                json = true;
            }
            else
            {
                // A bare --data-dir lands here when it is the last argument or an empty one
                // follows.
                error.WriteLine(args[i] == "--data-dir" ? "Option --data-dir needs a value." : $"Unexpected argument '{Wrenchwell.Engine.OutsideText.Escape(args[i])}'.");
                error.WriteLine();
                error.WriteLine(Usage);
                return ExitCode.Usage;
            }
        }

        folder ??= DefaultDataFolder();
        var warnings = new List<string>();
        List<PendingReminder> pending = ReminderStore.Read(folder, warnings.Add);
        // Warnings do not change the exit code, which is still Ok.
        foreach (string warning in warnings)
        {
            error.WriteLine(warning);
        }

        if (json)
        {
            output.WriteLine(Json(pending));
        }
        else
        {
            output.Write(ReminderStore.Describe(pending));
        }

        return ExitCode.Ok;
    }

    private static string Json(IReadOnlyList<PendingReminder> pending)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, because disposal flushes the JSON
        // text it still holds.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            ReminderStore.WriteList(json, pending);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The data folder the game uses when none is given: the local application-data folder plus "Wrenchwell".</summary>
    public static string DefaultDataFolder()
    {
        // DoNotVerify returns the path even if the folder does not exist; an empty result falls
        // back to the temp folder.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(string.IsNullOrEmpty(root) ? Path.GetTempPath() : root, "Wrenchwell");
    }
}
