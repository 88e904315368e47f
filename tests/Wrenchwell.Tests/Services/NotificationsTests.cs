/*
 * Checks the reminders that a pause of the application leaves behind, from the pause down to the
 * command lines and the file. World joins a services host, a recording runner in place of real
 * processes and a clock the test can set; a test drives it with Pause, Resume and host time, then
 * reads the pending list and the recorded calls. The tests of the file format and the list command
 * mostly skip World and work on temporary folders. The scheduler and the clock are static, so two
 * Worlds must not be in use at once.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Services.Notifications;

namespace Wrenchwell.Tests.Services;

/// <summary>A service manager that records the command lines it is given; <see cref="Reachable"/> answers the availability probe.</summary>
internal sealed class RecordingRunner : ICommandRunner
{
    /// <summary>
    /// Decides the result of every command, not just a probe: true gives 0, false gives 1.
    /// </summary>
    public bool Reachable { get; set; } = true;

    /// <summary>
    /// Grows for the whole life of a World; a test clears it before the step it wants to look at,
    /// so that index 0 is that step's first command.
    /// </summary>
    public List<(string Program, List<string> Arguments)> Calls { get; } = new();

    public CommandResult Run(string program, IReadOnlyList<string> arguments)
    {
        // ToList takes a copy, so a caller that reuses its argument list cannot change what was
        // recorded.
        Calls.Add((program, arguments.ToList()));
        return new CommandResult(Reachable ? 0 : 1, string.Empty, string.Empty);
    }

    /// <summary>
    /// Filtered afresh from Calls on each read, in call order. Only systemd-run calls pass, so the
    /// stop command that comes before the timers does not shift the indexes.
    /// </summary>
    public List<List<string>> Scheduled => Calls.Where(c => c.Program == SystemdReminderScheduler.SystemdRun).Select(c => c.Arguments).ToList();
}

public class NotificationsTests
{
    /// <summary>
    /// Marked as UTC because due times are compared and printed in UTC; a first reminder falls on
    /// the same hour one day later.
    /// </summary>
    private static readonly DateTime T0 = new(2025, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    private sealed class World : IDisposable
    {
        /// <summary>
        /// The manager is added last, so that the scheduler and the clock are already the test's
        /// own when it starts.
        /// </summary>
        public World(bool reachable = true)
        {
            Services = new ServicesWorld(withAds: false);
            Runner.Reachable = reachable;
            // The lookup finds just these two programs and answers null for others. Its made-up
            // folder is why the expected timer command begins with /usr/bin/gdbus, whatever the
            // test machine has installed.
            LocalNotifications.scheduler = new SystemdReminderScheduler(Runner, static p => p is "systemd-run" or "gdbus" ? "/usr/bin/" + p : null);
            // The lambda reads the property at each call, so assigning Now moves the game's clock
            // without setting it up again.
            GameClock.Now = () => Now;
            Manager = new GameObject(nameof(NotificationsManager)).AddComponent<NotificationsManager>();
        }

        public ServicesWorld Services { get; }

        public RecordingRunner Runner { get; } = new();

        public NotificationsManager Manager { get; }

        public DateTime Now { get; set; } = T0;

        public List<PendingReminder> Pending => LocalNotifications.Pending;

        /// <summary>
        /// Signals the pause and then runs one frame; the tests look at reminders and commands only
        /// after both.
        /// </summary>
        public void Pause()
        {
            Services.Host.Runtime.NotifyPause(true);
            Services.Host.Frame();
        }

        public void Resume()
        {
            Services.Host.Runtime.NotifyPause(false);
            Services.Host.Frame();
        }

        /// <summary>
        /// The clock delegate is static and holds this World. Without the reset, later tests would
        /// go on reading its frozen time.
        /// </summary>
        public void Dispose()
        {
            Services.Dispose();
            GameClock.UseDeviceClock();
        }
    }

    /// <summary>
    /// The second pause comes seven minutes after the first. A reminder left from the first would
    /// be due in 23 h 53 min, which the cast to int cuts to 23, so the expected 24 proves that the
    /// times were counted anew.
    /// </summary>
    [Fact]
    public void Two_pauses_leave_exactly_five_reminders_timed_from_the_second_as_user_timers_that_only_show_the_reminder()
    {
        using var world = new World();
        world.Pause();
        world.Now = T0.AddMinutes(7);
        // Drops the first pause's commands, so that Calls[0] below is the stop command of the
        // second.
        world.Runner.Calls.Clear();
        world.Pause();

        Assert.Equal([24, 48, 72, 96, 120], world.Pending.Select(r => (int)(r.DueUtc - world.Now).TotalHours));
        // Distinct ids matter because each id is also a timer's unit name.
        Assert.Equal(5, world.Pending.Select(r => r.Id).Distinct().Count());
        Assert.All(world.Pending, r => Assert.Equal(("Wrenchwell", "Come back the new cars event start soon!"), (r.Title, r.Message)));

        // The earlier set is stopped first, by our prefix, then five timers are made.
        Assert.Equal(["--user", "stop", "wrenchwell-reminder-*.timer", "wrenchwell-reminder-1.timer", "wrenchwell-reminder-2.timer", "wrenchwell-reminder-3.timer", "wrenchwell-reminder-4.timer", "wrenchwell-reminder-5.timer"], world.Runner.Calls[0].Arguments);
        Assert.Equal(5, world.Runner.Scheduled.Count);
        List<string> first = world.Runner.Scheduled[0];
        // The delay is in seconds: 24 × 3600 = 86400. What stands before "--" is for systemd-run,
        // what follows is the command the timer runs. The Notify values are written as GVariant
        // text with their types, and the final -1 leaves the display time to the notification
        // server.
        Assert.Equal(
            ["--user", "--unit=wrenchwell-reminder-1", "--on-active=86400s", "--timer-property=AccuracySec=1min", "--description=Wrenchwell reminder", "--collect", "--quiet", "--",
             "/usr/bin/gdbus", "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
             "--method", "org.freedesktop.Notifications.Notify", "'Wrenchwell'", "uint32 0", "''", "'Wrenchwell'", "'Come back the new cars event start soon!'", "@as []", "@a{sv} {}", "int32 -1"],
            first);
        // Index 2 is the delay argument; the fifth reminder is due after 5 × 86400 = 432000
        // seconds.
        Assert.Equal("--on-active=432000s", world.Runner.Scheduled[4][2]);
    }

    [Fact]
    public void Switched_off_a_pause_leaves_no_reminder_and_cancels_the_earlier_ones()
    {
        using var world = new World();
        world.Pause();
        Assert.Equal(5, world.Pending.Count);

        world.Manager.ToggleNotifications();
        Assert.False(world.Services.Progress.notificationsOn);
        // Cleared after the switch, so the stop command found below must come from the pause
        // itself and not from the toggle.
        world.Runner.Calls.Clear();
        world.Pause();

        Assert.Empty(world.Pending);
        Assert.Empty(world.Runner.Scheduled);
        // Compares only the first three arguments, so the unit names listed after the pattern are
        // left open here.
        Assert.Contains(world.Runner.Calls, c => c.Arguments.Take(3).SequenceEqual(["--user", "stop", "wrenchwell-reminder-*.timer"]));
    }

    [Fact]
    public void Resuming_keeps_the_reminders_and_only_the_next_start_clears_them_a_second_after_its_first_frame()
    {
        using var world = new World();
        // Lets the first manager's own start-up clearing go by. Pausing within its first second
        // would have the new reminders cleared by that, not by what is tested.
        world.Services.Host.Seconds(2f);
        world.Pause();
        world.Resume();
        // Five seconds is well past the one-second delay, so a clearing set off by the resume
        // would show here.
        world.Services.Host.Seconds(5f);
        Assert.Equal(5, world.Pending.Count);

        // A new start: a fresh manager of a new run clears them one second in.
        NewStart(world);
        // The two waits stand on either side of the one-second mark: 0.5 s is too early, 0.5 + 0.7
        // = 1.2 s is past it.
        world.Services.Host.Seconds(0.5f);
        Assert.Equal(5, world.Pending.Count);
        world.Services.Host.Seconds(0.7f);
        Assert.Empty(world.Pending);
    }

    /// <summary>
    /// With Reachable false each command returns 1. The reminders must still be in the pending list
    /// and the file, while no timer is asked for.
    /// </summary>
    [Fact]
    public void Without_a_reachable_scheduler_it_says_so_once_and_keeps_only_the_file()
    {
        using var world = new World(reachable: false);
        world.Pause();
        // Repeated so that the single log line below shows one warning per run, not one per pause.
        world.Pause();

        Assert.Equal(5, world.Pending.Count);
        Assert.Empty(world.Runner.Scheduled);
        Assert.Single(world.Services.Log, l => l.Contains("cannot be reached", StringComparison.Ordinal));
        Assert.Contains("wrenchwell-reminder-5", File.ReadAllText(ReminderStore.PathIn(Application.persistentDataPath)), StringComparison.Ordinal);

        // Replacing the list is no damage to report.
        Assert.DoesNotContain(world.Services.Log, l => l.Contains("damaged", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("it's", @"'it\'s'")]
    [InlineData(@"back\slash", @"'back\\slash'")]
    [InlineData("line\nbreak", @"'line\u000abreak'")]
    [InlineData("'); rm -rf ~ #", @"'\'); rm -rf ~ #'")]
    public void Reminder_texts_reach_gdbus_as_quoted_strings(string text, string literal) =>
        Assert.Equal(literal, SystemdReminderScheduler.GVariantString(text));

    /// <summary>
    /// An entry counts only if its id is the prefix with a plain number and its due time can be
    /// read; one extra character after the number drops it. The list may stand under "pending" or
    /// be the bare array, but not under another name.
    /// </summary>
    [Theory]
    [InlineData("{\"pending\":[{\"id\":\"other-task\",\"due\":\"2025-01-01T00:00:00Z\",\"title\":\"a\",\"message\":\"b\"}]}", 0)]
    [InlineData("{\"pending\":[{\"id\":\"wrenchwell-reminder-2\",\"due\":\"2025-01-01T00:00:00Z\",\"title\":\"a\",\"message\":\"b\"}]}", 1)]
    [InlineData("{\"pending\":[{\"id\":\"wrenchwell-reminder-2;x\",\"due\":\"2025-01-01T00:00:00Z\",\"title\":\"a\",\"message\":\"b\"}]}", 0)]
    [InlineData("{\"pending\":[{\"id\":\"wrenchwell-reminder-2\",\"due\":\"soon\",\"title\":\"a\",\"message\":\"b\"}]}", 0)]
    [InlineData("[{\"id\":\"wrenchwell-reminder-2\",\"due\":\"2025-01-01T00:00:00Z\",\"title\":\"a\",\"message\":\"b\"}]", 1)] // as the list command prints it
    [InlineData("{\"later\":[{\"id\":\"wrenchwell-reminder-2\",\"due\":\"2025-01-01T00:00:00Z\",\"title\":\"a\",\"message\":\"b\"}]}", 0)]
    [InlineData("{\"pending\":7}", 0)]
    [InlineData("not json", 0)]
    public void A_pending_file_is_read_only_as_far_as_it_is_ours_and_sound(string content, int count)
    {
        string folder = Directory.CreateTempSubdirectory("wrenchwell-reminders-").FullName;
        try
        {
            File.WriteAllText(ReminderStore.PathIn(folder), content);
            var warnings = new List<string>();

            Assert.Equal(count, ReminderStore.Read(folder, warnings.Add).Count);
            // Ties warnings to the result in both directions: a case that yields nothing must
            // warn, and a sound one must stay quiet.
            Assert.Equal(count == 0, warnings.Count > 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Sends the same reminders through both forms, the stored file and the printed JSON, and
    /// expects equal records from each.
    /// </summary>
    [Fact]
    public void The_file_and_the_list_commands_json_are_written_alike_and_each_reads_back_as_the_same_reminders()
    {
        string folder = Directory.CreateTempSubdirectory("wrenchwell-reminders-").FullName;
        string copy = Directory.CreateTempSubdirectory("wrenchwell-reminders-").FullName;
        try
        {
            // The values are picked to be awkward: quotes inside a text, a letter outside ASCII,
            // and 4,999,999 ticks, which is just under half a second, so cutting and rounding both
            // give the same whole second.
            PendingReminder[] kept =
            [
                new("wrenchwell-reminder-1", new DateTime(2025, 3, 2, 10, 0, 0, DateTimeKind.Utc), "Wrenchwell", "Come back \"soon\""),
                new("wrenchwell-reminder-2", new DateTime(2025, 3, 3, 10, 0, 0, DateTimeKind.Utc).AddTicks(4_999_999), "Wrenchwell", "Zurück in die Werkstatt"),
            ];
            Assert.True(ReminderStore.Write(folder, kept));
            PendingReminder[] expected =
            [
                kept[0],
                kept[1] with { DueUtc = new DateTime(2025, 3, 3, 10, 0, 0, DateTimeKind.Utc) }, // to the second, as the schedulers take it
            ];
            Assert.Equal(expected, ReminderStore.Read(folder));

            var json = new StringWriter();
            Assert.Equal(0, NotificationsList.Run(["--json", "--data-dir", folder], json, TextWriter.Null));
            // The file keeps its array under "pending" while the command prints the bare array, so
            // the inner node is compared. DeepEquals looks at content and ignores spacing.
            System.Text.Json.Nodes.JsonNode? file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(ReminderStore.PathIn(folder)))!["pending"];
            System.Text.Json.Nodes.JsonNode? listed = System.Text.Json.Nodes.JsonNode.Parse(json.ToString());
            Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(file, listed), $"the file holds {file?.ToJsonString()}, the command printed {listed?.ToJsonString()}");

            // Stores the command's output as if it were a pending file; the reader must accept it
            // without a warning.
            File.WriteAllText(ReminderStore.PathIn(copy), json.ToString());
            var warnings = new List<string>();
            Assert.Equal(expected, ReminderStore.Read(copy, warnings.Add));
            Assert.Empty(warnings);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public void The_list_command_shows_texts_from_the_file_without_letting_them_drive_the_terminal()
    {
        string folder = Directory.CreateTempSubdirectory("wrenchwell-reminders-").FullName;
        try
        {
            // Reading the JSON turns these escapes into real control characters, so the command
            // receives an actual escape, bell and line break.
            File.WriteAllText(ReminderStore.PathIn(folder), """
                {"pending":[{"id":"wrenchwell-reminder-1","due":"2025-01-01T00:00:00Z","title":"\u001b]0;owned\u0007Hi","message":"\u001b[2J\r\nback soon"}]}
                """);
            var output = new StringWriter();

            Assert.Equal(0, NotificationsList.Run(["--data-dir", folder], output, TextWriter.Null));

            // The doubled backslashes stand for visible text: control characters are printed as
            // escapes. The line break inside the message is shown as \r\n too, which keeps one
            // reminder on one line.
            Assert.Equal("2025-01-01 00:00:00Z  wrenchwell-reminder-1  \\u001b]0;owned\\u0007Hi: \\u001b[2J\\r\\nback soon\n", output.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_list_command_prints_the_pending_set_of_a_data_folder()
    {
        using var world = new World();
        world.Pause();
        var output = new StringWriter();
        var error = new StringWriter();

        int code = NotificationsList.Run(["--data-dir", Application.persistentDataPath], output, error);

        Assert.Equal(0, code);
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("2025-03-02 10:00:00Z  wrenchwell-reminder-1  Wrenchwell: Come back", lines[0], StringComparison.Ordinal);

        // The same set for a script: one JSON array alone on standard output.
        var json = new StringWriter();
        Assert.Equal(0, NotificationsList.Run(["--json", "--data-dir", Application.persistentDataPath], json, error));
        // Parse throws if anything but one JSON value was written, which proves that no other text
        // is mixed into the output.
        using var parsed = System.Text.Json.JsonDocument.Parse(json.ToString());
        Assert.Equal(5, parsed.RootElement.GetArrayLength());
        System.Text.Json.JsonElement first = parsed.RootElement[0];
        Assert.Equal(("wrenchwell-reminder-1", "2025-03-02T10:00:00Z", "Wrenchwell"),
            (first.GetProperty("id").GetString(), first.GetProperty("due").GetString(), first.GetProperty("title").GetString()));
        Assert.StartsWith("Come back", first.GetProperty("message").GetString(), StringComparison.Ordinal);

        // Wrong usage returns 2, both for an unknown option and for --data-dir without its value.
        Assert.Equal(2, NotificationsList.Run(["--bogus"], output, error));
        Assert.Equal(2, NotificationsList.Run(["--data-dir"], output, error));
    }

    /// <summary>What a new start of the application does to the reminder manager: the old one goes, a new one comes.</summary>
    private static void NewStart(World world)
    {
        // The frame between removing and adding lets the old manager go before the new one
        // arrives. Afterwards world.Manager still refers to the destroyed one.
        EngineObject.Destroy(world.Manager.gameObject);
        world.Services.Host.Frame();
        new GameObject(nameof(NotificationsManager)).AddComponent<NotificationsManager>();
        // Gives the new manager its first frame, from which its one-second delay counts; the
        // caller's waits start here.
        world.Services.Host.Frame();
    }
}
