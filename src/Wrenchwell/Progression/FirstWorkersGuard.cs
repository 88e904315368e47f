using System.Globalization;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Progression;

/// <summary>
/// The safety net under the first workers: a location that still has no workers and too few coins to hire them
/// (an older save, or coins lost some other way) is handed the shortfall, once per location, and the grant is
/// logged. With the upgrade rule in place a player cannot reach that state by playing.
/// </summary>
public sealed class FirstWorkersGuard : Component
{
    /// <summary>Preference key prefix; the location number follows. Cleared with the rest by a reset.</summary>
    public const string PrefKeyPrefix = "FirstWorkersShortfall_";

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() =>
        _bus
            .On(EventKind.PLAYER_SOFT_CURRENCY_UPDATED, Check)
            .On(EventKind.LOCATION_SWITCHED, Check);

    protected override void OnEnable() => _bus.Subscribe();

    protected override void OnDisable() => _bus.Unsubscribe();

    protected override void Start() => Check();

    /// <summary>Grants the shortfall when the current location is stuck and has not had it before.</summary>
    public void Check()
    {
        GameManager gm = GameManager.Instance;
        if (Tutorials.TutorialStart.HoldsStarterCoins || !gm.IsAlive() || gm.progress is null || gm.currentLocationNumber >= gm.GetGlobalSettings().locations.Count)
        {
            return;
        }

        LocationData location = gm.currentLocationData;
        if (!FirstWorkersRule.Missing(location) || FirstWorkersRule.Price(gm.GetCurrentLocationSettings()) is not ulong price
            || location.softCurrency >= price)
        {
            return;
        }

        string key = PrefKeyPrefix + gm.currentLocationNumber.ToString(CultureInfo.InvariantCulture);
        if (PlayerPrefs.GetInt(key, 0) != 0)
        {
            return;
        }

        ulong shortfall = price - location.softCurrency;
        PlayerPrefs.SetInt(key, 1);
        PlayerPrefs.Save();
        Debug.Log($"FirstWorkersGuard: location {gm.currentLocationNumber} had no workers and {location.softCurrency} coins of the {price} they cost; granting the {shortfall} missing.");
        gm.AddSoftCurrency(shortfall, gm.currentLocationNumber);
    }
}
