/*
 * Turns the command's arguments into a folder, reads the reminder file there and prints it, with
 * problems going to the error writer and the outcome to the exit code.
 */
namespace Wrenchwell.Services.Notifications;

/// <summary><c>wrenchwell notifications list [--data-dir DIR]</c>: prints the pending reminders of a data folder.</summary>
public static class NotificationsList
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string? folder = null;
        for (int i = 0; i < args.Count; i++)
        {
            // A flag with a missing or empty value fails both tests and ends as a usage error;
            // when the flag is repeated, the last one wins.
            if (args[i] == "--data-dir" && i + 1 < args.Count && args[i + 1].Length > 0)
            {
                // Steps past the value so the loop doesn't reject it as an unexpected argument.
                folder = args[++i];
            }
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal) && args[i].Length > "--data-dir=".Length)
            {
                folder = args[i]["--data-dir=".Length..];
            }
            else
            {
                error.WriteLine($"Unexpected argument '{args[i]}'. Usage: notifications list [--data-dir DIR]");
                return 2;
            }
        }

        folder ??= DefaultDataFolder();
        var warnings = new List<string>();
        // A missing or damaged file gives an empty list rather than an exception, so the command
        // still returns 0.
        List<PendingReminder> pending = ReminderStore.Read(folder, warnings.Add);
        foreach (string warning in warnings)
        {
            error.WriteLine(warning);
        }

        output.Write(ReminderStore.Describe(pending));
        return 0;
    }

    /// <summary>The data folder the game uses when none is given: the local application-data folder plus "Wrenchwell".</summary>
    public static string DefaultDataFolder()
    {
        // DoNotVerify returns the path even if the folder doesn't exist yet; the default option
        // would return an empty string.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(string.IsNullOrEmpty(root) ? Path.GetTempPath() : root, "Wrenchwell");
    }
}
