using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Boosts;

/// <summary>
/// Gives the game scene's time-travel screen its prices and lengths one second after the scene loads, as the
/// remote configuration will; until that arrives these are the built-in values.
/// </summary>
public sealed class TimeTravelDefaults : Component
{
    public const float DelaySeconds = 1f;

    public int cost1 = 15;
    public int cost2 = 45;
    public int cost3 = 80;
    public float value1 = 1500f;
    public float value2 = 7500f;
    public float value3 = 18000f;

    protected override void Start() => Invoke(nameof(Apply), DelaySeconds);

    public void Apply()
    {
        foreach (TimeTravel travel in FindObjectsOfType<TimeTravel>(true))
        {
            if (travel.gameObject.name == TimeTravel.MenuObjectName)
            {
                travel.SetupTimeTravelCosts(cost1, cost2, cost3);
                travel.SetupTimeTravelValues(value1, value2, value3);
                return;
            }
        }
    }
}
