using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>Handler of a time skip, taking the skipped seconds.</summary>
public delegate void TimeTravelDelegate(float seconds);

/// <summary>
/// The time-skip event the floor applies a skip through. Stand-in holding only the process-wide event until the
/// time-travel screen that owns it exists; the screen raises it once per skip.
/// </summary>
public static class TimeTravel
{
    static TimeTravel() => Runtime.RegisterStaticReset(static () => TimeTravelEvent = null);

    /// <summary>Raised with the skip length; handlers apply the whole skipped work before returning.</summary>
    public static event TimeTravelDelegate? TimeTravelEvent;

    /// <summary>Raises the event; with no handler it does nothing.</summary>
    public static void Raise(float seconds) => TimeTravelEvent?.Invoke(seconds);
}
