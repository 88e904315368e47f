using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>
/// The wall clock the game measures offline time and save dates with. Tests replace <see cref="Now"/> to
/// stand hours later without waiting; every new runtime puts the device clock back.
/// </summary>
public static class GameClock
{
    static GameClock() => Runtime.RegisterStaticReset(static () => Now = DeviceNow);

    /// <summary>Current local date and time (kind local). A test sets it after creating its runtime.</summary>
    public static Func<DateTime> Now { get; set; } = DeviceNow;

    /// <summary>Puts the device clock back; a test that moved the clock calls it when it is done.</summary>
    public static void UseDeviceClock() => Now = DeviceNow;

    private static DateTime DeviceNow() => DateTime.Now;
}
