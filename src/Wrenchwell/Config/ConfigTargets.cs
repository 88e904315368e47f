namespace Wrenchwell.Config;

/// <summary>The time-travel screen: takes the diamond prices and the skipped seconds of its three offers.</summary>
public interface ITimeTravelTuning
{
    void SetupTimeTravelCosts(int cost1, int cost2, int cost3);

    void SetupTimeTravelValues(float value1, float value2, float value3);

    /// <summary>The prices the screen shows now (the scene's until a document sets them).</summary>
    (int Cost1, int Cost2, int Cost3) timeTravelCosts { get; }

    /// <summary>The seconds the screen's offers skip now.</summary>
    (float Value1, float Value2, float Value3) timeTravelValues { get; }
}

/// <summary>The round boosters: the seconds between two offers and how long the profit and speed boosters last.</summary>
public interface IRoundBoosterTuning
{
    void SetupRoundBoosters(int frequency, int profitDuration, int speedDuration);

    /// <summary>The interval and durations in force (the scene's until a document sets them).</summary>
    (int Frequency, int ProfitDuration, int SpeedDuration) roundBoosterTuning { get; }
}

/// <summary>The tutorial the <c>tutorial</c> setting turns on.</summary>
public interface ITutorialSwitch
{
    void EnableTutorial();
}

/// <summary>The game scene's choice between the tutorials, told at each push whether the <c>tutorial</c> setting is on.</summary>
public interface ITutorialChoice
{
    void ChooseTutorial(bool mechanic);
}

/// <summary>
/// What the configuration says unlocks <see cref="Location"/> (index 1 to 5 in the order egypt, liberty,
/// paris, empire, washington, maya): when <see cref="FinishPrevious"/> holds, the landmark of
/// <see cref="Previous"/> must be finished (the level is not asked); otherwise the player level
/// <see cref="ReachLevel"/> must be reached. A half the configuration does not set is null: the location's table
/// rule stands for it.
/// </summary>
public readonly record struct LocationUnlockRule(int Index, string Location, string Previous, bool? FinishPrevious, int? ReachLevel);
