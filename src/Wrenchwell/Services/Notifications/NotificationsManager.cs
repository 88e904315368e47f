using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services.Notifications;

/// <summary>
/// Brings the player back: whenever the game goes to the background or quits it schedules five desktop reminders,
/// one to five days later, and one second after each start it cancels every pending one. The player's
/// notifications switch (<see cref="PlayerData.notificationsOn"/>) decides whether any are scheduled. Kept for the run.
/// </summary>
public sealed class NotificationsManager : Component
{
    public const string Title = "Wrenchwell";

    public const string Message = "Come back the new cars event start soon!";

    /// <summary>Seconds after the first frame before the pending reminders are cleared.</summary>
    public const float InitDelay = 1f;

    public static readonly int[] DefaultHours = [24, 48, 72, 96, 120];

    static NotificationsManager() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The one live reminder manager of the run.</summary>
    public static NotificationsManager Instance { get; private set; } = null!;

    /// <summary>Delays of the reminders, in hours.</summary>
    public List<int> pushTimeHours = new(DefaultHours);

    /// <summary>Kept from the phone version; nothing reads it.</summary>
    public int iOSaskNotificationMin = 5;

    private bool _isCopy;

    protected override void Awake()
    {
        if (!KeepAsSingleton(Instance))
        {
            _isCopy = true;
            return;
        }

        Instance = this;
    }

    protected override void Start()
    {
        if (!_isCopy)
        {
            Invoke(nameof(Init), InitDelay);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !_isCopy)
        {
            SendNotifications();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (!_isCopy)
        {
            SendNotifications();
        }
    }

    /// <summary>Clears what an earlier run left pending.</summary>
    public void Init() => LocalNotifications.CancelAll();

    /// <summary>Flips the player's notifications switch; it counts from the next scheduling.</summary>
    public void ToggleNotifications()
    {
        if (Progress is PlayerData progress)
        {
            progress.notificationsOn = !progress.notificationsOn;
        }
    }

    /// <summary>Cancels every pending reminder and, while the switch is on, schedules one per entry of <see cref="pushTimeHours"/>.</summary>
    public void SendNotifications()
    {
        LocalNotifications.CancelAll();
        if (Progress is not { notificationsOn: true })
        {
            return;
        }

        foreach (int hours in pushTimeHours)
        {
            // Hours past a year are a typing slip in the designer data, not a reminder.
            if (hours > 0 && hours <= 24 * 366)
            {
                SendNotification(hours * 3600);
            }
        }
    }

    /// <summary>Schedules one reminder after <paramref name="seconds"/> seconds.</summary>
    public void SendNotification(int seconds) => LocalNotifications.Schedule(seconds, Title, Message, GameClock.Now().ToUniversalTime());

    private static PlayerData? Progress => GameManager.Instance.IsAlive() ? GameManager.Instance.progress : null;
}
