namespace Wrenchwell.Locations;

/// <summary>
/// The nine kinds of landmark ornament, in the order the landmark shows and refreshes them, with the number of
/// pieces each kind has around every landmark. A kind's level n shows its first n pieces, so the size is also
/// the kind's top level: the ornament tables must have exactly that many levels per kind, and a saved level
/// above it is out of range.
/// </summary>
public static class OrnamentGroups
{
    public const string IceCream = "IceCream";
    public const string Palm = "Palm";
    public const string Bar = "Bar";
    public const string Buoys = "Buoys";
    public const string Chairs = "Chairs";
    public const string Stones = "Stones";
    public const string Lighthouse = "Lighthouse";
    public const string Aquaguns = "Aquaguns";
    public const string Lifeguards = "Lifeguards";

    /// <summary>The keys of <c>LocationData.ornamentLevels</c>, in refresh order.</summary>
    public static IReadOnlyList<string> Keys { get; } =
        [IceCream, Palm, Bar, Buoys, Chairs, Stones, Lighthouse, Aquaguns, Lifeguards];

    private static readonly int[] Sizes = [3, 4, 2, 4, 4, 3, 1, 2, 3];

    /// <summary>Pieces of kind <paramref name="key"/> around a landmark (its top level); 0 for a key that is not an ornament kind.</summary>
    public static int SizeOf(string key)
    {
        for (int i = 0; i < Keys.Count; i++)
        {
            if (string.Equals(Keys[i], key, StringComparison.Ordinal))
            {
                return Sizes[i];
            }
        }

        return 0;
    }

    /// <summary>Levels of every kind together: what a finished landmark has bought.</summary>
    public static int TotalPieces => Sizes.Sum();
}
