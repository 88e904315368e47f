using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Progression;

/// <summary>
/// Until the current location has hired its first workers, the workers card invites the tap: a glow behind it
/// pulses and a short line above it says what to do. Both go as soon as the workers are bought.
/// </summary>
public sealed class FirstWorkersHint : Component
{
    /// <summary>Pulses per second of the glow.</summary>
    public const float PulseRate = 1.4f;

    /// <summary>The glow behind the card; its scale and opacity pulse.</summary>
    public Image? glow;

    /// <summary>The short line over the card, shown with the glow.</summary>
    public GameObject? line;

    /// <summary>The line's words: the first workers to hire, or more of them when a worker is already on the floor.</summary>
    public Text? lineText;

    public bool showing { get; private set; }

    private ConstructionManager? _floor;
    private bool _looked;

    protected override void Update()
    {
        GameManager gm = GameManager.Instance;
        bool show = gm.IsAlive() && gm.progress is not null && gm.LocationRecord(gm.currentLocationNumber) is LocationData location
            && FirstWorkersRule.Missing(location);
        if (show != showing)
        {
            showing = show;
            glow?.gameObject.SetActive(show);
            line?.SetActive(show);
        }

        if (show && lineText is not null)
        {
            if (!_looked)
            {
                _looked = true;
                _floor = FindObjectOfType<ConstructionManager>();
            }

            string words = Localization.Get(WorkersOnFloor(_floor) ? "MoreWorkers" : "FirstWorkers");
            if (lineText.text != words)
            {
                lineText.text = words;
            }
        }

        if (show && glow is not null)
        {
            float wave = 0.5f + (0.5f * MathF.Sin(Time.unscaledTime * PulseRate * 2f * MathF.PI));
            float s = 1f + (0.06f * wave);
            glow.transform.localScale = new Vector3(s, s, 1f);
            Color c = glow.color;
            glow.color = new Color(c.r, c.g, c.b, 0.45f + (0.5f * wave));
        }
    }

    /// <summary>A worker stands in some bay of <paramref name="floor"/> (a restart at workers level 1 places the ladder's first one).</summary>
    public static bool WorkersOnFloor(ConstructionManager? floor)
    {
        if (!floor.IsAlive())
        {
            return false;
        }

        foreach (GarageSlot slot in floor!.garageSlots)
        {
            if (slot.IsAlive() && slot.workerAmountSpawned > 0)
            {
                return true;
            }
        }

        return false;
    }
}
