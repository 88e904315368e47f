using Wrenchwell.Engine;

namespace Wrenchwell.Content.Models;

/// <summary>The colours and the decorations that give one location its mood.</summary>
/// <param name="name">The location's key (egypt, liberty, paris, empire, washington, maya).</param>
/// <param name="ground">The open ground around the workshop.</param>
/// <param name="groundAlt">Patches and lawns laid over the ground.</param>
/// <param name="road">Roads and the parking lot.</param>
/// <param name="roadLine">Road and parking markings.</param>
/// <param name="accent">The location's own colour (signs, awnings, flags).</param>
/// <param name="sky">The camera's background.</param>
/// <param name="decorations">What to scatter around, most typical first.</param>
public sealed record LocationLook(
    string name,
    Color ground,
    Color groundAlt,
    Color road,
    Color roadLine,
    Color accent,
    Color sky,
    IReadOnlyList<DecorationKind> decorations);

/// <summary>One <see cref="LocationLook"/> per location; index = location number.</summary>
public static class LocationLooks
{
    public static IReadOnlyList<LocationLook> All { get; } = new[]
    {
        new LocationLook(
            "egypt", Color.Hex("#E8C98E"), Color.Hex("#DDB877"), Color.Hex("#8E8478"), Color.Hex("#F4EBD6"),
            Color.Hex("#2E8FA6"), Color.Hex("#F5DDB0"),
            new[] { DecorationKind.Palm, DecorationKind.Rock, DecorationKind.Bush, DecorationKind.LampPost }),
        new LocationLook(
            "liberty", Color.Hex("#8CC56B"), Color.Hex("#7DB85E"), Color.Hex("#5E6673"), Color.Hex("#F4F1E8"),
            Color.Hex("#4FA88F"), Color.Hex("#A9D8F0"),
            new[] { DecorationKind.RoundTree, DecorationKind.LampPost, DecorationKind.Bench, DecorationKind.FlowerBed }),
        new LocationLook(
            "paris", Color.Hex("#A8CF78"), Color.Hex("#98C46A"), Color.Hex("#A39584"), Color.Hex("#F7F1E3"),
            Color.Hex("#3E5BA9"), Color.Hex("#C3DCF0"),
            new[] { DecorationKind.RoundTree, DecorationKind.FlowerBed, DecorationKind.Bench, DecorationKind.LampPost }),
        new LocationLook(
            "empire", Color.Hex("#B9BDC4"), Color.Hex("#A9AEB6"), Color.Hex("#4B515C"), Color.Hex("#F2C53D"),
            Color.Hex("#F6B93B"), Color.Hex("#9FC3E0"),
            new[] { DecorationKind.LampPost, DecorationKind.RoundTree, DecorationKind.Bench, DecorationKind.Bush }),
        new LocationLook(
            "washington", Color.Hex("#9CCB6E"), Color.Hex("#8CBF60"), Color.Hex("#C9B99A"), Color.Hex("#F4F1E8"),
            Color.Hex("#C8453E"), Color.Hex("#B5DAF2"),
            new[] { DecorationKind.RoundTree, DecorationKind.Pine, DecorationKind.FlowerBed, DecorationKind.LampPost, DecorationKind.Bench }),
        new LocationLook(
            "maya", Color.Hex("#6FAF4F"), Color.Hex("#5F9F45"), Color.Hex("#B38A5A"), Color.Hex("#E8D5B0"),
            Color.Hex("#E07A3B"), Color.Hex("#9ED9C8"),
            new[] { DecorationKind.JungleTree, DecorationKind.Bush, DecorationKind.Palm, DecorationKind.Rock }),
    };

    public static int Count => All.Count;

    /// <summary>The look of location <paramref name="location"/>; an unknown number falls back to the first location.</summary>
    public static LocationLook For(int location)
    {
        if (location >= 0 && location < All.Count)
        {
            return All[location];
        }

        ModelLog.Warn($"No look for location {location}; using {All[0].name}.");
        return All[0];
    }
}
