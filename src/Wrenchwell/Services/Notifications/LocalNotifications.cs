using Wrenchwell.Engine;

namespace Wrenchwell.Services.Notifications;

/// <summary>
/// The game's own notification layer: schedules reminders with the desktop's scheduler (<see cref="scheduler"/>,
/// chosen for the platform) and keeps the pending set in <see cref="ReminderStore.FileName"/> in the data folder.
/// Where no scheduler is available it says so once in the log and keeps only the file. Main loop only.
/// </summary>
public static class LocalNotifications
{
    /// <summary>Every reminder's name starts with this, so cancelling removes exactly ours.</summary>
    public const string IdPrefix = "wrenchwell-reminder-";

    public const string AppName = "Wrenchwell";

    private static IReminderScheduler? _scheduler;
    private static bool _schedulerChosen;
    private static bool? _available;

    static LocalNotifications() => Runtime.RegisterStaticReset(static () =>
    {
        _scheduler = null;
        _schedulerChosen = false;
        _available = null;
    });

    /// <summary>The desktop's scheduler; tests put in one over a recording command runner. Null: none on this platform.</summary>
    public static IReminderScheduler? scheduler
    {
        get
        {
            if (!_schedulerChosen)
            {
                _scheduler = ForPlatform(new ProcessCommandRunner());
                _schedulerChosen = true;
            }

            return _scheduler;
        }
        set
        {
            _scheduler = value;
            _schedulerChosen = true;
            _available = null;
        }
    }

    /// <summary>The reminders pending now, as the file in the data folder lists them.</summary>
    public static List<PendingReminder> Pending => ReminderStore.Read(Application.persistentDataPath, Debug.LogWarning);

    /// <summary>The platform's scheduler: systemd user timers on Linux, the task scheduler on Windows, none elsewhere.</summary>
    public static IReminderScheduler? ForPlatform(ICommandRunner runner)
    {
        if (OperatingSystem.IsLinux())
        {
            return new SystemdReminderScheduler(runner);
        }

        if (OperatingSystem.IsWindows())
        {
            return new WindowsTaskScheduler(runner, Path.Combine(Application.persistentDataPath, "tasks"));
        }

        return null;
    }

    /// <summary>Removes every pending reminder, with the scheduler and from the file.</summary>
    public static void CancelAll()
    {
        string folder = Application.persistentDataPath;
        List<PendingReminder> pending = ReminderStore.Read(folder, Debug.LogWarning);
        if (Available() is IReminderScheduler s)
        {
            s.CancelAll(pending.ConvertAll(static r => r.Id));
        }

        if (pending.Count > 0 || File.Exists(ReminderStore.PathIn(folder)))
        {
            ReminderStore.Write(folder, Array.Empty<PendingReminder>(), Debug.LogWarning);
        }
    }

    /// <summary>Schedules one reminder after <paramref name="delaySeconds"/> seconds and adds it to the file.</summary>
    public static PendingReminder Schedule(int delaySeconds, string title, string message, DateTime nowUtc)
    {
        string folder = Application.persistentDataPath;
        List<PendingReminder> pending = ReminderStore.Read(folder, Debug.LogWarning);
        var reminder = new PendingReminder(NextId(pending), nowUtc.AddSeconds(Math.Max(0, delaySeconds)), title, message);
        if (Available() is IReminderScheduler s && !s.Schedule(reminder, TimeSpan.FromSeconds(Math.Max(0, delaySeconds))))
        {
            Debug.LogWarning($"Notifications: {s.Name} refused the reminder {reminder.Id}; it is kept in {ReminderStore.FileName} only.");
        }

        pending.Add(reminder);
        ReminderStore.Write(folder, pending, Debug.LogWarning);
        return reminder;
    }

    private static string NextId(List<PendingReminder> pending)
    {
        for (int n = 1; ; n++)
        {
            string id = IdPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!pending.Exists(r => r.Id == id))
            {
                return id;
            }
        }
    }

    private static IReminderScheduler? Available()
    {
        IReminderScheduler? s = scheduler;
        if (s is null)
        {
            if (_available is null)
            {
                _available = false;
                Debug.Log($"Notifications: this platform has no scheduler the game can use; reminders are kept in {ReminderStore.FileName} only.");
            }

            return null;
        }

        if (_available is null)
        {
            _available = s.IsAvailable();
            Debug.Log(_available.Value
                ? $"Notifications: reminders go to the {s.Name}."
                : $"Notifications: the {s.Name} cannot be reached; reminders are kept in {ReminderStore.FileName} only.");
        }

        return _available.Value ? s : null;
    }
}
