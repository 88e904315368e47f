/*
 * Runs the scheduler's own notification command as a real process and checks what arrives on the
 * bus. The test starts a private dbus-daemon, reads its address, connects NotificationService to
 * it and claims the notification name, all before the command is started. The client process is
 * pointed to the same bus through its environment. The handler stores the call and completes
 * Notified, which the test awaits before it compares the texts.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Wrenchwell.Services.Notifications;

namespace Wrenchwell.Tests.Services;

/// <summary>
/// The command a reminder's timer runs, run for real against a private session bus on which a test notification
/// service owns org.freedesktop.Notifications: the service receives the reminder's title and text.
/// </summary>
public class ReminderDeliveryTests
{
    private sealed class NotificationService : IPathMethodHandler
    {
        public List<(string App, string Summary, string Body)> Received { get; } = new();

        /// <summary>
        /// Continuations run asynchronously, so the waiting test does not resume inside the handler
        /// and hold up the connection.
        /// </summary>
        public TaskCompletionSource Notified { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            if (context.Request.InterfaceAsString == "org.freedesktop.Notifications" && context.Request.MemberAsString == "Notify")
            {
                // A body can only be read front to back. The replaced id and the icon are
                // therefore read and dropped to reach the summary and text, and the arguments
                // after these are not needed.
                Reader reader = context.Request.GetBodyReader();
                string app = reader.ReadString();
                reader.ReadUInt32();
                reader.ReadString();
                string summary = reader.ReadString();
                string body = reader.ReadString();
                lock (Received)
                {
                    Received.Add((app, summary, body));
                }

                using MessageWriter writer = context.CreateReplyWriter("u");
                // The caller waits for a reply with one unsigned number, the id of the
                // notification; without it gdbus would not end successfully.
                writer.WriteUInt32(1);
                context.Reply(writer.CreateMessage());
                Notified.TrySetResult();
            }
            else
            {
                context.ReplyUnknownMethodError();
            }

            return ValueTask.CompletedTask;
        }
    }

    [SkippableFact]
    public async Task The_timers_command_shows_the_title_and_text_through_the_desktop_notification_service()
    {
        string? daemon = ProcessCommandRunner.FindOnPath("dbus-daemon");
        string? gdbus = ProcessCommandRunner.FindOnPath("gdbus");
        // Skipping leaves the test at this point, so both paths are known to be set below.
        Skip.If(daemon is null || gdbus is null, "dbus-daemon and gdbus are needed (apt-get install dbus libglib2.0-bin)");

        var start = new ProcessStartInfo(daemon!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With --nofork the started process is the bus itself, so killing it ends the bus. The
        // address goes to descriptor 1, the redirected output.
        foreach (string a in new[] { "--session", "--nofork", "--print-address=1", "--nopidfile" })
        {
            start.ArgumentList.Add(a);
        }

        using Process bus = Process.Start(start)!;
        try
        {
            // The wait for this line also makes sure that the daemon is up before the connection
            // is tried.
            string address = (await bus.StandardOutput.ReadLineAsync())!.Trim();
            using var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var service = new NotificationService();
            // The handler is in place before the name is claimed, so a call to that name cannot
            // arrive without one.
            connection.AddMethodHandler(service);
            await connection.RequestNameAsync("org.freedesktop.Notifications");

            // Only gdbus: the scheduler falls back to it where notify-send is not installed.
            var scheduler = new SystemdReminderScheduler(new ProcessCommandRunner(), p => p == "gdbus" ? gdbus : null);
            // Single quotes, a backslash and double quotes must all survive the quoting for gdbus
            // and arrive unchanged.
            const string message = "Come back 'now' \\ \"soon\"!";
            IReadOnlyList<string> command = scheduler.ShowCommand(new PendingReminder("wrenchwell-reminder-1", DateTime.UtcNow, "Wrenchwell", message))!;
            var show = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // Arguments are passed one by one and without a shell, so the only quoting tested is
            // that of ShowCommand.
            foreach (string a in command.Skip(1))
            {
                show.ArgumentList.Add(a);
            }

            // Makes gdbus use the private bus and not the session bus of the desktop on which the
            // tests run.
            show.Environment["DBUS_SESSION_BUS_ADDRESS"] = address;
            using Process client = Process.Start(show)!;
            string error = await client.StandardError.ReadToEndAsync();
            await client.WaitForExitAsync();
            Assert.True(client.ExitCode == 0, "gdbus failed: " + error);
            // The limit turns a call that never arrives into a failure after 10 seconds, where the
            // test would otherwise hang.
            await service.Notified.Task.WaitAsync(TimeSpan.FromSeconds(10));

            Assert.Equal([("Wrenchwell", "Wrenchwell", message)], service.Received);
        }
        finally
        {
            // The daemon does not end by itself, so it is killed even when an assertion fails.
            bus.Kill();
        }
    }
}
