using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// Stand-in holding only the process-wide profit factor until the boost buttons that own it exist: every coin
/// and progress point paid for a placed part is multiplied by it.
/// </summary>
public static class BoostButtons
{
    static BoostButtons() => Runtime.RegisterStaticReset(static () => cashMultiplier = 1);

    /// <summary>Factor on the coins paid per part; 1 without a profit boost.</summary>
    public static int cashMultiplier = 1;
}
