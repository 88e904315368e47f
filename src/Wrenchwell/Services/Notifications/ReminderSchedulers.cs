using System.Globalization;
using System.Text;
using System.Xml;
using Wrenchwell.Core;

namespace Wrenchwell.Services.Notifications;

/// <summary>A desktop service that shows a reminder at a later time, even while the game is closed.</summary>
public interface IReminderScheduler
{
    /// <summary>A short name for the log ("systemd user timers", "Windows task scheduler").</summary>
    string Name { get; }

    /// <summary>Whether the service is there to take reminders (asked once per run).</summary>
    bool IsAvailable();

    /// <summary>Asks the service to show <paramref name="reminder"/> after <paramref name="delay"/>; false when it refused.</summary>
    bool Schedule(PendingReminder reminder, TimeSpan delay);

    /// <summary>Removes every reminder of ours, those named in <paramref name="knownIds"/> and any other left behind.</summary>
    void CancelAll(IReadOnlyCollection<string> knownIds);
}

/// <summary>
/// Linux: each reminder is a transient timer of the user's service manager (<c>systemd-run --user --on-active=…</c>)
/// named <c>wrenchwell-reminder-N</c>, whose only command asks the desktop's notification service
/// (org.freedesktop.Notifications over the session bus) to show the title and text, through <c>notify-send</c>
/// when installed or else <c>gdbus</c>. Every word goes to the program as its own argument; no shell runs.
/// </summary>
public sealed class SystemdReminderScheduler : IReminderScheduler
{
    public const string SystemdRun = "systemd-run";
    public const string Systemctl = "systemctl";

    private readonly ICommandRunner _runner;
    private readonly Func<string, string?> _findProgram;

    /// <param name="findProgram">Finds a program's full path (the PATH search by default; tests give their own).</param>
    public SystemdReminderScheduler(ICommandRunner runner, Func<string, string?>? findProgram = null)
    {
        ArgumentNullException.ThrowIfNull(runner);
        _runner = runner;
        _findProgram = findProgram ?? ProcessCommandRunner.FindOnPath;
    }

    public string Name => "systemd user timers";

    public bool IsAvailable() =>
        _findProgram(SystemdRun) is not null
        && ShowCommand(new PendingReminder(LocalNotifications.IdPrefix + "0", DateTime.UtcNow, "-", "-")) is not null
        && _runner.Run(Systemctl, ["--user", "show-environment"]).Succeeded;

    public bool Schedule(PendingReminder reminder, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(reminder);
        IReadOnlyList<string>? show = ShowCommand(reminder);
        if (show is null)
        {
            return false;
        }

        long seconds = Math.Max(1L, (long)Math.Ceiling(delay.TotalSeconds));
        var arguments = new List<string>
        {
            "--user",
            "--unit=" + reminder.Id,
            "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
            "--timer-property=AccuracySec=1min",
            "--description=Wrenchwell reminder",
            "--collect",
            "--quiet",
            "--",
        };
        arguments.AddRange(show);
        return _runner.Run(SystemdRun, arguments).Succeeded;
    }

    public void CancelAll(IReadOnlyCollection<string> knownIds)
    {
        ArgumentNullException.ThrowIfNull(knownIds);
        var arguments = new List<string> { "--user", "stop", LocalNotifications.IdPrefix + "*.timer" };
        foreach (string id in knownIds)
        {
            if (ReminderStore.IsSafeId(id))
            {
                arguments.Add(id + ".timer");
            }
        }

        _runner.Run(Systemctl, arguments);
    }

    /// <summary>The command the timer runs to show <paramref name="reminder"/>; null when neither tool is installed.</summary>
    public IReadOnlyList<string>? ShowCommand(PendingReminder reminder)
    {
        ArgumentNullException.ThrowIfNull(reminder);
        if (_findProgram("notify-send") is string notifySend)
        {
            return [notifySend, "--app-name=" + LocalNotifications.AppName, "--", reminder.Title, reminder.Message];
        }

        if (_findProgram("gdbus") is string gdbus)
        {
            return GdbusNotify(gdbus, reminder.Title, reminder.Message);
        }

        return null;
    }

    /// <summary>
    /// A Notify call of org.freedesktop.Notifications through <c>gdbus</c>. Its arguments are typed GVariant
    /// texts, so the texts are written as quoted GVariant strings.
    /// </summary>
    public static IReadOnlyList<string> GdbusNotify(string gdbus, string title, string message) =>
    [
        gdbus, "call", "--session",
        "--dest", "org.freedesktop.Notifications",
        "--object-path", "/org/freedesktop/Notifications",
        "--method", "org.freedesktop.Notifications.Notify",
        GVariantString(LocalNotifications.AppName),
        "uint32 0",
        GVariantString(string.Empty),
        GVariantString(title),
        GVariantString(message),
        "@as []",
        "@a{sv} {}",
        "int32 -1",
    ];

    /// <summary>A GVariant text literal of <paramref name="value"/>: single-quoted, with quotes, backslashes and control characters escaped.</summary>
    public static string GVariantString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var text = new StringBuilder(value.Length + 2);
        text.Append('\'');
        foreach (char c in value)
        {
            switch (c)
            {
                case '\'':
                case '\\':
                    text.Append('\\').Append(c);
                    break;
                case < ' ':
                    text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }

        return text.Append('\'').ToString();
    }
}

/// <summary>
/// Windows: each reminder is a one-time task of the task scheduler in the "\Wrenchwell\" folder, created from a task
/// file (so the start time does not depend on the desktop's date format), whose only action shows the reminder as
/// a tray balloon through PowerShell. The texts are fixed by the game and quoted as PowerShell literals.
/// </summary>
public sealed class WindowsTaskScheduler : IReminderScheduler
{
    public const string Schtasks = "schtasks";
    public const string TaskFolder = @"\Wrenchwell\";

    private readonly ICommandRunner _runner;
    private readonly Func<DateTime> _nowLocal;
    private readonly string _workFolder;

    public WindowsTaskScheduler(ICommandRunner runner, string workFolder, Func<DateTime>? nowLocal = null)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(workFolder);
        _runner = runner;
        _workFolder = workFolder;
        _nowLocal = nowLocal ?? (static () => GameClock.Now());
    }

    public string Name => "Windows task scheduler";

    public bool IsAvailable() => _runner.Run(Schtasks, ["/Query", "/FO", "CSV", "/NH", "/TN", @"\Microsoft\Windows\"]).ExitCode != CommandResult.NotStarted;

    public bool Schedule(PendingReminder reminder, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(reminder);
        string file = Path.Combine(_workFolder, reminder.Id + ".task.xml");
        try
        {
            Directory.CreateDirectory(_workFolder);
            File.WriteAllText(file, TaskXml(reminder, _nowLocal() + delay), Encoding.Unicode);
            return _runner.Run(Schtasks, ["/Create", "/F", "/TN", TaskFolder + reminder.Id, "/XML", file]).Succeeded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A left-over task file holds nothing secret and is replaced next time.
            }
        }
    }

    public void CancelAll(IReadOnlyCollection<string> knownIds)
    {
        ArgumentNullException.ThrowIfNull(knownIds);
        var ids = new SortedSet<string>(StringComparer.Ordinal);
        for (int i = 1; i <= NotificationsManager.DefaultHours.Length; i++)
        {
            ids.Add(LocalNotifications.IdPrefix + i.ToString(CultureInfo.InvariantCulture));
        }

        foreach (string id in knownIds)
        {
            if (ReminderStore.IsSafeId(id))
            {
                ids.Add(id);
            }
        }

        foreach (string id in ids)
        {
            _runner.Run(Schtasks, ["/Delete", "/F", "/TN", TaskFolder + id]);
        }
    }

    /// <summary>The task file: one trigger at <paramref name="dueLocal"/>, one hidden PowerShell action that shows the reminder.</summary>
    public static string TaskXml(PendingReminder reminder, DateTime dueLocal)
    {
        ArgumentNullException.ThrowIfNull(reminder);
        string script =
            "Add-Type -AssemblyName System.Windows.Forms; $n = New-Object System.Windows.Forms.NotifyIcon; "
            + "$n.Icon = [System.Drawing.SystemIcons]::Information; $n.Visible = $true; "
            + "$n.ShowBalloonTip(10000, " + PowerShellString(reminder.Title) + ", " + PowerShellString(reminder.Message) + ", 'Info'); "
            + "Start-Sleep -Seconds 12; $n.Dispose()";
        var text = new StringBuilder();
        using (var xml = XmlWriter.Create(text, new XmlWriterSettings { Indent = true, OmitXmlDeclaration = true }))
        {
            const string ns = "http://schemas.microsoft.com/windows/2004/02/mit/task";
            xml.WriteStartElement("Task", ns);
            xml.WriteAttributeString("version", "1.2");
            xml.WriteStartElement("RegistrationInfo", ns);
            xml.WriteElementString("Description", ns, "Wrenchwell reminder");
            xml.WriteEndElement();
            xml.WriteStartElement("Triggers", ns);
            xml.WriteStartElement("TimeTrigger", ns);
            xml.WriteElementString("StartBoundary", ns, dueLocal.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture));
            xml.WriteElementString("EndBoundary", ns, dueLocal.AddHours(1).ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture));
            xml.WriteElementString("Enabled", ns, "true");
            xml.WriteEndElement();
            xml.WriteEndElement();
            xml.WriteStartElement("Settings", ns);
            xml.WriteElementString("StartWhenAvailable", ns, "true");
            xml.WriteElementString("DeleteExpiredTaskAfter", ns, "PT0S");
            xml.WriteStartElement("ExecutionTimeLimit", ns);
            xml.WriteString("PT1M");
            xml.WriteEndElement();
            xml.WriteEndElement();
            xml.WriteStartElement("Actions", ns);
            xml.WriteStartElement("Exec", ns);
            xml.WriteElementString("Command", ns, "powershell.exe");
            xml.WriteElementString("Arguments", ns, "-NoProfile -NonInteractive -WindowStyle Hidden -Command \"" + script.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"");
            xml.WriteEndElement();
            xml.WriteEndElement();
            xml.WriteEndElement();
        }

        return text.ToString();
    }

    /// <summary>A PowerShell single-quoted literal: quotes doubled, so nothing inside is expanded or run.</summary>
    public static string PowerShellString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return "'" + value.Replace("'", "''", StringComparison.Ordinal).Replace("\"", string.Empty, StringComparison.Ordinal) + "'";
    }
}
