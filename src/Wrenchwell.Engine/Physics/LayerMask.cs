namespace Wrenchwell.Engine;

/// <summary>
/// The 32 collision layers (an object's <see cref="GameObject.layer"/>) and masks of them for ray casts.
/// The table of names is fixed: "Default" 0, "TransparentFX" 1, "Ignore Raycast" 2, "Water" 4, "UI" 5,
/// "Vehicle" 8, "Ground" 9, "Worker" 10, "Car" 11, "Clickable" 12, "Customer" 13; the others are unnamed.
/// </summary>
public readonly struct LayerMask
{
    private static readonly string[] Names = BuildNames();
    private static readonly HashSet<string> ReportedUnknown = new(StringComparer.Ordinal);

    public LayerMask(int value) => this.value = value;

    public int value { get; }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask with the bits of the named layers; an unknown name is logged and adds nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
            else
            {
                bool first;
                lock (ReportedUnknown)
                {
                    first = ReportedUnknown.Add(name ?? string.Empty);
                }

                if (first)
                {
                    Debug.LogWarning($"Layer '{name}' does not exist; it adds nothing to the mask.");
                }
            }
        }

        return mask;
    }

    /// <summary>The index of the named layer, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName))
        {
            return -1;
        }

        return Array.IndexOf(Names, layerName);
    }

    /// <summary>The name of a layer; empty for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32u ? Names[layer] : string.Empty;

    /// <summary>True when <paramref name="layer"/> is one of the mask's layers.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < 32u && (mask & (1 << layer)) != 0;

    public override string ToString() => $"LayerMask({value})";

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Vehicle";
        names[9] = "Ground";
        names[10] = "Worker";
        names[11] = "Car";
        names[12] = "Clickable";
        names[13] = "Customer";
        return names;
    }
}
