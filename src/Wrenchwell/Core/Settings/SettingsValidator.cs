/*
 * Checks the designer tables once SettingsLoader has deserialized them and stops at the first
 * broken rule by throwing a SettingsException that names the file and, for table rows, the row.
 * The loader calls ValidateLevels first, then ValidateLocation for each location file, and
 * ValidateSkins when the index names a catalogue. Level-numbered tables go through CheckLadder,
 * which checks the numbering and hands each row to the caller's delegate for its own rules.
 * Nothing is kept between calls: running values such as the worker count or the boost total are
 * locals captured by those delegates. The tables are only read, not corrected.
 */
using System.Globalization;

namespace Wrenchwell.Core;

/// <summary>
/// The rules the game relies on when it looks rows up: every ladder holds exactly one row per
/// level from 1 to its length, in order; locations sit at the index of their number; prices stay
/// within 64 bits after the location multiplier; per-part amounts within 32 bits.
/// </summary>
internal static class SettingsValidator
{
    public static void ValidateLevels(string file, List<LevelParameters> levels)
    {
        CheckLadder(file, "levels", levels, static row => row.level, (label, row) =>
        {
            if (row.pointsToLevelUp == 0)
            {
                throw Fail(file, $"{label}: pointsToLevelUp must be positive");
            }
        });
    }

    /// <summary>
    /// The index is the file's zero-based place in the index file, so the third location listed
    /// must have number 2. The multiplier is checked before the ladders because CheckPrice needs it
    /// positive.
    /// </summary>
    public static void ValidateLocation(string file, int index, string indexFile, LocationParameters location)
    {
        if (location.number != index)
        {
            throw Fail(file, $"number is {location.number}, expected {index} (its place in the locations of {indexFile})");
        }

        if (string.IsNullOrWhiteSpace(location.monumentName))
        {
            throw Fail(file, "monumentName is empty");
        }

        if (string.IsNullOrWhiteSpace(location.sceneName))
        {
            throw Fail(file, "sceneName is empty");
        }

        if (location.unlocksAtLevel < 0)
        {
            throw Fail(file, $"unlocksAtLevel must not be negative, found {location.unlocksAtLevel}");
        }

        LocationSettings settings = location.locationSettings;
        int multiplier = settings.multiplier;
        if (multiplier <= 0)
        {
            throw Fail(file, $"multiplier must be positive, found {multiplier}");
        }

        // The limit works out to 2147483647 / 120000 = 17895; one more would give 120000 × 17896 =
        // 2147520000, past the 32-bit range.
        if (multiplier > SettingsLoader.MaxMultiplier)
        {
            throw Fail(file, $"multiplier {multiplier} is above {SettingsLoader.MaxMultiplier}: the offline earnings shown ({SettingsLoader.MaxOfflineEarnings} × multiplier) must fit 32 bits");
        }

        CheckLadder(file, "speedLevels", settings.speedLevels, static row => row.level, (label, row) =>
        {
            CheckPrice(file, label, row.nextLevelPrice, multiplier);
            // The finite test is needed besides the sign test: comparisons with NaN are false, so
            // NaN would pass "speed <= 0".
            if (!float.IsFinite(row.speed) || row.speed <= 0)
            {
                throw Fail(file, $"{label}: speed must be a positive number, found {row.speed.ToString(CultureInfo.InvariantCulture)}");
            }
        });

        CheckLadder(file, "profitLevels", settings.profitLevels, static row => row.level, (label, row) =>
        {
            CheckPrice(file, label, row.nextLevelPrice, multiplier);
            if (row.income <= 0)
            {
                throw Fail(file, $"{label}: income must be positive, found {row.income}");
            }

            // At the limit of 134217727, a ×4 cash multiplier and a landmark that doubles the pay
            // give 1073741816, which still fits an int.
            if (row.income > SettingsLoader.MaxIncome)
            {
                throw Fail(file, $"{label}: income {row.income} is above {SettingsLoader.MaxIncome}, leaving no room for profit boosts within 32 bits");
            }
        });

        // Carries the last accepted amount from row to row, which works because CheckLadder visits
        // rows in level order. Equal amounts pass: 1, 3, 3 is accepted, while 1, 3, 2 fails at row
        // 3.
        int previousWorkers = 0;
        CheckLadder(file, "workersLevels", settings.workersLevels, static row => row.level, (label, row) =>
        {
            CheckPrice(file, label, row.nextLevelPrice, multiplier);
            if (row.workersAmount < 0)
            {
                throw Fail(file, $"{label}: workersAmount must not be negative, found {row.workersAmount}");
            }

            // Workers are only ever added to the floor, never sent home.
            if (row.workersAmount < previousWorkers)
            {
                throw Fail(file, $"{label}: workersAmount {row.workersAmount} is below the previous level's {previousWorkers}");
            }

            previousWorkers = row.workersAmount;
        });

        ValidateOrnaments(file, settings.ornaments);
    }

    /// <summary>
    /// Unlike a ladder, the catalogue may be empty. Skin numbers start at 0 while the row in the
    /// message starts at 1, so row 1 must hold number 0.
    /// </summary>
    public static void ValidateSkins(string file, SkinAndJumpSettings catalogue)
    {
        for (int i = 0; i < catalogue.skins.Count; i++)
        {
            SkinData? skin = catalogue.skins[i];
            string label = $"skins row {i + 1}";
            if (skin is null)
            {
                throw Fail(file, $"{label}: row is null");
            }

            if (skin.number != i)
            {
                throw Fail(file, $"{label} (number {skin.number}): expected number {i}");
            }

            if (string.IsNullOrWhiteSpace(skin.skinName))
            {
                throw Fail(file, $"{label} (number {skin.number}): skinName is empty");
            }

            // The JSON enum converter also accepts plain integers, so a number that matches no
            // rarity can get this far.
            if (!Enum.IsDefined(skin.rarity))
            {
                throw Fail(file, $"{label} (number {skin.number}): rarity {(int)skin.rarity} is not Common, Epic or Rare");
            }
        }
    }

    private static void ValidateOrnaments(string file, List<Ornament> ornaments)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Sums the boosts over the levels of all ornaments, not per ornament, since the cap
        // applies to the finished landmark.
        float totalBoost = 0f;
        for (int i = 0; i < ornaments.Count; i++)
        {
            Ornament? ornament = ornaments[i];
            string label = $"ornaments row {i + 1}";
            if (ornament is null)
            {
                throw Fail(file, $"{label}: row is null");
            }

            if (string.IsNullOrWhiteSpace(ornament.ornamentName))
            {
                throw Fail(file, $"{label}: ornamentName is empty");
            }

            label += $" ({ornament.ornamentName})";
            if (!names.Add(ornament.ornamentName))
            {
                throw Fail(file, $"{label}: ornamentName is used twice");
            }

            // A size of 0 is taken to mean an unknown name. Otherwise the size caps the number of
            // levels, and CheckLadder demands at least one, so an ornament has from 1 to that
            // many.
            int pieces = Locations.OrnamentGroups.SizeOf(ornament.ornamentName);
            if (pieces == 0)
            {
                throw Fail(file, $"{label}: ornamentName is not one of {string.Join(", ", Locations.OrnamentGroups.Keys)}");
            }

            if (ornament.levels.Count > pieces)
            {
                throw Fail(file, $"{label}: {ornament.levels.Count} levels, but the landmark has only {pieces} pieces of this kind to show");
            }

            CheckLadder(file, $"{label} levels", ornament.levels, static row => row.level, (rowLabel, row) =>
            {
                if (!float.IsFinite(row.boost) || row.boost < 0f || row.boost > 1f)
                {
                    throw Fail(file, $"{rowLabel}: boost must be a share from 0 to 1, found {row.boost.ToString(CultureInfo.InvariantCulture)}");
                }

                if (row.unlocksAtLevel < 0)
                {
                    throw Fail(file, $"{rowLabel}: unlocksAtLevel must not be negative, found {row.unlocksAtLevel}");
                }

                totalBoost += row.boost;
            });
        }

        // Pay per part is income × prestige factor × cash multiplier × (1 + boost) in 32 bits: at most doubled here.
        if (totalBoost > 1.0001f)
        {
            throw Fail(file, $"ornaments: the boosts add up to {totalBoost.ToString("0.###", CultureInfo.InvariantCulture)}, above 1 (a finished landmark may at most double the pay)");
        }
    }

    /// <summary>
    /// Requires row i to hold level i + 1, which rules out gaps, duplicates and wrong order in one
    /// comparison: levels 1, 2, 4 fail at row 3. The row count therefore equals the highest level.
    /// </summary>
    private static void CheckLadder<T>(string file, string name, List<T> rows, Func<T, int> level, Action<string, T>? checkRow)
        where T : class
    {
        if (rows.Count == 0)
        {
            throw Fail(file, $"{name} is empty; it needs at least the row for level 1");
        }

        for (int i = 0; i < rows.Count; i++)
        {
            T? row = rows[i];
            string label = $"{name} row {i + 1}";
            // The serializer's nullable checks do not cover list elements, so a null in the JSON
            // array arrives here as a null row.
            if (row is null)
            {
                throw Fail(file, $"{label}: row is null");
            }

            int rowLevel = level(row);
            label += $" (level {rowLevel})";
            if (rowLevel != i + 1)
            {
                throw Fail(file, $"{label}: expected level {i + 1}");
            }

            // Runs only after the row's level has matched, so a delegate may rely on the order of
            // its calls.
            checkRow?.Invoke(label, row);
        }
    }

    private static void CheckPrice(string file, string label, ulong price, int multiplier)
    {
        // BigMul returns the upper 64 bits of the 128-bit product, which are zero exactly when the
        // product fits. With multiplier 10, price 1844674407370955161 passes and
        // 1844674407370955162 fails. The cast relies on a positive multiplier.
        ulong high = Math.BigMul(price, (ulong)multiplier, out _);
        if (high != 0)
        {
            throw Fail(file, $"{label}: nextLevelPrice {price} × multiplier {multiplier} does not fit 64 bits");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the throw at each call site shows the
    /// compiler that the path ends there.
    /// </summary>
    private static SettingsException Fail(string file, string problem) => new($"{file}: {problem}");
}
