using System.Collections;
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Locations;

/// <summary>
/// Shows a landmark's decorations from the levels stored for the current location: for each of the nine kinds,
/// level n shows the first n pieces of that kind's group. The first frame shows every stored piece at once; later a
/// bought level is collected on <see cref="EventKind.UPGRADE_ORNAMENT"/> and revealed when the landmark shop closes
/// (<see cref="EventKind.CLOSE_ORNAMENT_MENU"/>), with a short particle burst at each piece and each of its direct
/// children on devices with <see cref="EffectMemoryMegabytes"/> or more and fewer than
/// <see cref="EffectMaxObjects"/> pieces waiting. It only reads the levels; buying is the game manager's.
/// </summary>
public sealed class OrnamentsManager : Component
{
    /// <summary>Devices reporting less memory than this reveal without the effect.</summary>
    public const int EffectMemoryMegabytes = 2000;

    /// <summary>This many pieces waiting or more reveal at once, without the effect.</summary>
    public const int EffectMaxObjects = 3;

    /// <summary>Game seconds the effect copies live.</summary>
    public const float EffectSeconds = 2f;

    public List<GameObject> iceCream = new();
    public List<GameObject> palmsAndPlants = new();
    public List<GameObject> bar = new();
    public List<GameObject> buoys = new();
    public List<GameObject> chairs = new();
    public List<GameObject> stones = new();
    public List<GameObject> lighthouse = new();
    public List<GameObject> aquaGun = new();
    public List<GameObject> lifeGuard = new();

    /// <summary>The particle effect copied at each revealed piece.</summary>
    public GameObject? effectTemplate;

    /// <summary>Pieces waiting to be revealed (a piece collected twice is listed twice).</summary>
    public List<GameObject> unlockedObjects = new();

    /// <summary>True until the end of the first frame's refresh.</summary>
    public bool start = true;

    private readonly HashSet<string> _clampLogged = new(StringComparer.Ordinal);

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() =>
        _bus
            .On(EventKind.UPGRADE_ORNAMENT, OrnamentUpgraded)
            .On(EventKind.CLOSE_ORNAMENT_MENU, OrnamentMenuClosed);

    protected override void OnEnable() => _bus.Subscribe();

    protected override void OnDisable() => _bus.Unsubscribe();

    protected override void Start()
    {
        OrnamentUpgraded();
        start = false;
    }

    /// <summary>The group of <paramref name="key"/>; null for a key that is not an ornament kind.</summary>
    public List<GameObject>? Group(string key) => key switch
    {
        OrnamentGroups.IceCream => iceCream,
        OrnamentGroups.Palm => palmsAndPlants,
        OrnamentGroups.Bar => bar,
        OrnamentGroups.Buoys => buoys,
        OrnamentGroups.Chairs => chairs,
        OrnamentGroups.Stones => stones,
        OrnamentGroups.Lighthouse => lighthouse,
        OrnamentGroups.Aquaguns => aquaGun,
        OrnamentGroups.Lifeguards => lifeGuard,
        _ => null,
    };

    /// <summary>Refreshes the nine groups in their fixed order.</summary>
    public void OrnamentUpgraded()
    {
        IceCreamCarUpgraded();
        PalmsUpgraded();
        BarUpgraded();
        BuoyUpgraded();
        ChairsUpgraded();
        StonesUpgraded();
        LighthouseUpgraded();
        AquaGunUpgraded();
        LifeGuardUpgraded();
    }

    private void IceCreamCarUpgraded() => Refresh(OrnamentGroups.IceCream, iceCream);

    private void PalmsUpgraded() => Refresh(OrnamentGroups.Palm, palmsAndPlants);

    private void BarUpgraded() => Refresh(OrnamentGroups.Bar, bar);

    private void BuoyUpgraded() => Refresh(OrnamentGroups.Buoys, buoys);

    private void ChairsUpgraded() => Refresh(OrnamentGroups.Chairs, chairs);

    private void StonesUpgraded() => Refresh(OrnamentGroups.Stones, stones);

    private void LighthouseUpgraded() => Refresh(OrnamentGroups.Lighthouse, lighthouse);

    private void AquaGunUpgraded() => Refresh(OrnamentGroups.Aquaguns, aquaGun);

    private void LifeGuardUpgraded() => Refresh(OrnamentGroups.Lifeguards, lifeGuard);

    private void Refresh(string key, List<GameObject> group)
    {
        if (!GameManager.Instance.IsAlive() || GameManager.Instance.progress is null)
        {
            return;
        }

        if (!GameManager.Instance.currentLocationData.ornamentLevels.TryGetValue(key, out int level))
        {
            return;
        }

        // A level beyond the pieces there are (an edited or foreign save) shows the whole group, once logged.
        if (level > group.Count && _clampLogged.Add(key))
        {
            Debug.LogWarning($"OrnamentsManager: stored level {level} of \"{key}\" is above its {group.Count} pieces; showing {group.Count}.");
        }

        int shown = Math.Clamp(level, 0, group.Count);
        for (int i = 0; i < shown; i++)
        {
            GameObject piece = group[i];
            if (start)
            {
                piece.SetActive(true);
            }
            else if (!piece.activeSelf)
            {
                unlockedObjects.Add(piece);
            }
        }
    }

    /// <summary>Reveals the collected pieces: with the effect where the device and the count allow, else at once.</summary>
    public void OrnamentMenuClosed()
    {
        if (SystemInfo.systemMemorySize >= EffectMemoryMegabytes && unlockedObjects.Count < EffectMaxObjects)
        {
            StartCoroutine(Reveal());
            return;
        }

        foreach (GameObject piece in unlockedObjects)
        {
            piece.SetActive(true);
        }

        unlockedObjects.Clear();
    }

    private IEnumerator Reveal()
    {
        var effects = new List<GameObject>();
        foreach (GameObject piece in unlockedObjects)
        {
            piece.SetActive(true);
            if (effectTemplate is null)
            {
                continue;
            }

            effects.Add(Burst(piece.transform.position));
            for (int c = 0; c < piece.transform.childCount; c++)
            {
                effects.Add(Burst(piece.transform.GetChild(c).position));
            }
        }

        yield return new WaitForSeconds(EffectSeconds);
        foreach (GameObject effect in effects)
        {
            if (!effect.destroyed)
            {
                effect.SetActive(false);
                _effects?.GiveBack(effect);
            }
        }

        unlockedObjects.Clear();
    }

    // The effect copies are kept hidden between reveals and shown again (showing a copy plays its effect anew).
    private Pool<GameObject>? _effects;
    private GameObject? _effectsOf;

    private GameObject Burst(Vector3 at)
    {
        if (_effects is null || !ReferenceEquals(_effectsOf, effectTemplate))
        {
            _effects = new Pool<GameObject>(MakeEffect);
            _effectsOf = effectTemplate;
        }

        GameObject copy = _effects.Take();
        copy.transform.SetPositionAndRotation(at, Quaternion.Identity);
        copy.SetActive(true);
        return copy;
    }

    private GameObject MakeEffect()
    {
        GameObject copy = Instantiate(effectTemplate!, Vector3.Zero, Quaternion.Identity);
        copy.SetActive(false);
        return copy;
    }
}
