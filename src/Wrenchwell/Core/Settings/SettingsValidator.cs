/*
 * Checks parsed designer tables against the rules that a JSON parser cannot enforce.
 * SettingsLoader.Read creates one validator per parsed file and calls the Validate method for that
 * kind of table, passing the problem list it shares across files. Nothing is returned or thrown on
 * a broken rule: the caller learns the outcome from the list having grown, and Load refuses the
 * tables when it holds anything. Numbered tables go through CheckLadder, which hands every
 * non-null row to a callback with a ready-made label, and upgrade rows go on to CheckPrice.
 * ValidateGoals also needs the other tables, so the loader calls it after reading them.
 */
using System.Globalization;

namespace Wrenchwell.Core;

/// <summary>
/// The rules the game relies on when it looks rows up: every ladder holds exactly one row per level from 1 to its
/// length, in order; locations sit at the index of their number; a price that is paid is never 0; prices stay within
/// 64 bits after the location multiplier; per-part amounts within 32 bits; every location has its landmark. Each
/// rule broken is one <see cref="ContentProblem"/>; the checks go on after a problem, so one run names them all.
/// </summary>
internal sealed class SettingsValidator(string file, List<ContentProblem> problems)
{
    /// <summary>
    /// Adds the problem and returns normally, so a caller that cannot go on with a bad value has to
    /// return or continue by itself.
    /// </summary>
    private void Fail(string where, string what, string expected = "") => problems.Add(new ContentProblem(file, where, what, expected));

    /// <summary>
    /// The loader compares the problem count before and after this call, and judges the ladder's
    /// length against the landmarks only when nothing was added here.
    /// </summary>
    public void ValidateLevels(List<LevelParameters> levels)
    {
        // The flag for the last row is ignored, so the top level needs positive points too, unlike
        // the upgrade ladders, where the last price may be 0.
        CheckLadder("levels", levels, static row => row.level, (label, row, _) =>
        {
            if (row.pointsToLevelUp == 0)
            {
                Fail(label, "pointsToLevelUp is 0", "a positive number of progress points");
            }
        });
    }

    /// <summary>
    /// The index counts from 0 in the order of the index file, so the first location listed must
    /// have number 0. The index file's name serves only the message.
    /// </summary>
    public void ValidateLocation(int index, string indexFile, LocationParameters location)
    {
        if (location.number != index)
        {
            Fail("number", $"is {location.number}", $"{index} (its place in the locations of {indexFile})");
        }

        if (string.IsNullOrWhiteSpace(location.monumentName))
        {
            Fail("monumentName", "is empty", "the text key of the landmark's name");
        }

        if (string.IsNullOrWhiteSpace(location.sceneName))
        {
            Fail("sceneName", "is empty", "the location's key");
        }

        if (location.unlocksAtLevel < 0)
        {
            Fail("unlocksAtLevel", $"is negative ({location.unlocksAtLevel})", "a player level from 0 up");
        }

        // The loader's serializer options reject null for a member that is not nullable, so the
        // settings and their lists can be read here without a null check.
        LocationSettings settings = location.locationSettings;
        int multiplier = settings.multiplier;
        if (multiplier <= 0)
        {
            Fail("locationSettings.multiplier", $"is {multiplier}, not positive", $"a whole number from 1 to {SettingsLoader.MaxMultiplier}");
        }
        else if (multiplier > SettingsLoader.MaxMultiplier)
        {
            // The limit comes to 17895: 120000 × 17895 is 2147400000, which fits a signed 32-bit
            // integer, while 120000 × 17896 is 2147520000, past the maximum of 2147483647.
            Fail("locationSettings.multiplier", $"is {multiplier}, above {SettingsLoader.MaxMultiplier}: the offline earnings shown ({SettingsLoader.MaxOfflineEarnings} × multiplier) must fit 32 bits", $"at most {SettingsLoader.MaxMultiplier}");
        }

        // A multiplier of 0 or less has been reported by now. Prices are checked with 1 instead,
        // because a negative number cast to ulong becomes huge and would report an overflow on
        // nearly every row.
        int priceMultiplier = Math.Max(multiplier, 1);
        CheckLadder("speedLevels", settings.speedLevels, static row => row.level, (label, row, last) =>
        {
            CheckPrice(label, row.nextLevelPrice, priceMultiplier, last);
            // NaN makes every comparison false, so the test against 0 would let it pass; the
            // finite check catches it, and infinity as well.
            if (!float.IsFinite(row.speed) || row.speed <= 0)
            {
                Fail(label, $"speed must be a positive number, found {row.speed.ToString(CultureInfo.InvariantCulture)}", "world units per second above 0");
            }
        });

        CheckLadder("profitLevels", settings.profitLevels, static row => row.level, (label, row, last) =>
        {
            CheckPrice(label, row.nextLevelPrice, priceMultiplier, last);
            if (row.income <= 0)
            {
                Fail(label, $"income must be positive, found {row.income}", "coins per part above 0");
            }
            else if (row.income > SettingsLoader.MaxIncome)
            {
                // The limit is 134217727. Times the cash multiplier of 4 that is 536870908, a
                // quarter of the 32-bit range, and the prestige factor and landmark boost share
                // what is left.
                Fail(label, $"income {row.income} is above {SettingsLoader.MaxIncome}, leaving no room for profit boosts within 32 bits", $"at most {SettingsLoader.MaxIncome}");
            }
        });

        // The callback below keeps its running value here between rows. This works because
        // CheckLadder calls it at once and in row order.
        int previousWorkers = 0;
        CheckLadder("workersLevels", settings.workersLevels, static row => row.level, (label, row, last) =>
        {
            CheckPrice(label, row.nextLevelPrice, priceMultiplier, last);
            if (row.workersAmount < 0)
            {
                Fail(label, $"workersAmount must not be negative, found {row.workersAmount}", "a number of workers from 0 up");
            }
            else if (row.workersAmount < previousWorkers)
            {
                // Workers are only ever added to the floor, never sent home.
                Fail(label, $"workersAmount {row.workersAmount} is below the previous level's {previousWorkers}", $"at least {previousWorkers}");
            }

            // Keeps the highest amount so far, so a dip does not lower the bar: with 3, 2, 2
            // workers both later rows are reported against 3. A negative amount leaves it
            // unchanged too.
            previousWorkers = Math.Max(previousWorkers, row.workersAmount);
        });

        ValidateOrnaments(settings.ornaments);
        ValidateIdleRules(settings.idleRules);
    }

    private void ValidateIdleRules(IdleRuleSettings? rules)
    {
        if (rules is null)
        {
            // The rules below read members of the object, so a null ends this check after one
            // problem.
            Fail("locationSettings.idleRules", "is null", "the idle rules, or no idleRules key for the defaults");
            return;
        }

        // The finite check is there for NaN, which would slip through both range comparisons.
        if (!float.IsFinite(rules.offlineShare) || rules.offlineShare <= 0f || rules.offlineShare > IdleRuleSettings.MaxShare)
        {
            Fail("locationSettings.idleRules.offlineShare", $"is {rules.offlineShare.ToString(CultureInfo.InvariantCulture)}", "a share above 0 and at most 1 (0.25 pays a quarter of the floor's income)");
        }

        if (rules.offlineCapMinutes <= 0 || rules.offlineCapMinutes > IdleRuleSettings.MaxCapMinutes)
        {
            Fail("locationSettings.idleRules.offlineCapMinutes", $"is {rules.offlineCapMinutes}", $"minutes from 1 to {IdleRuleSettings.MaxCapMinutes} (a week)");
        }
    }

    /// <summary>
    /// A skin's number is its index from 0, while labels count rows from 1, so the skin in row 1
    /// must have number 0.
    /// </summary>
    public void ValidateSkins(SkinAndJumpSettings catalogue)
    {
        for (int i = 0; i < catalogue.skins.Count; i++)
        {
            SkinData? skin = catalogue.skins[i];
            string label = $"skins row {i + 1}";
            if (skin is null)
            {
                Fail(label, "row is null", "a skin");
                // Later skins are still compared with their own index, so an empty row does not
                // shift the numbers expected after it.
                continue;
            }

            label += $" (number {skin.number})";
            if (skin.number != i)
            {
                Fail(label, $"number is {skin.number}", $"number {i}");
            }

            if (string.IsNullOrWhiteSpace(skin.skinName))
            {
                Fail(label, "skinName is empty", "the skin's name");
            }

            // The loader's enum converter accepts plain integers as well as names, so a number
            // with no matching rarity can get this far.
            if (!Enum.IsDefined(skin.rarity))
            {
                Fail(label, $"rarity {(int)skin.rarity} is not Common, Epic or Rare", "Common, Epic or Rare");
            }
        }
    }

    /// <summary>Seven days, 1 to 7 in order, each giving 1 to the most diamonds and no less than the day before.</summary>
    public void ValidateDailyRewards(DailyRewardSettings table)
    {
        // A wrong number of rows does not stop the check; the rows that are present are still
        // checked one by one.
        if (table.days.Count != DailyRewardSettings.Days)
        {
            Fail("days", $"holds {table.days.Count} rows", $"{DailyRewardSettings.Days} rows, one per day of the streak");
        }

        // Starting at 0 means the first day can never count as a drop, since any amount in range
        // is at least 1.
        int before = 0;
        for (int i = 0; i < table.days.Count; i++)
        {
            DailyRewardDay? row = table.days[i];
            string label = $"days row {i + 1}";
            if (row is null)
            {
                Fail(label, "row is null", "a day");
                continue;
            }

            if (row.day != i + 1)
            {
                Fail(label, $"day is {row.day}", $"day {i + 1}");
            }

            if (row.diamonds < 1 || row.diamonds > DailyRewardSettings.MaxDiamonds)
            {
                Fail(label + ".diamonds", $"is {row.diamonds}", $"diamonds from 1 to {DailyRewardSettings.MaxDiamonds}");
            }
            else if (row.diamonds < before)
            {
                Fail(label + ".diamonds", $"is {row.diamonds}, less than the day before ({before})", "a reward that grows (or stays) day by day");
            }

            // Holds the highest amount so far rather than just the last one: with 5, 3, 4
            // diamonds, days 2 and 3 are both reported against 5.
            before = Math.Max(before, row.diamonds);
        }
    }

    /// <summary>
    /// The goals: at least one and at most <see cref="GoalSettings.MaxGoals"/>; each with a unique id of lower-case
    /// letters, digits and dashes, a known kind, a target the game's tables can reach, and one reward (1 to 1000
    /// diamonds or 1 to 250 parts); goals of one kind in the order of their targets, each asking for more than the one
    /// before.
    /// </summary>
    public void ValidateGoals(GoalSettings table, GlobalSettings settings)
    {
        // The settings passed in must already hold the other tables, because the range a target
        // may lie in is worked out from them.
        if (table.goals.Count == 0 || table.goals.Count > GoalSettings.MaxGoals)
        {
            Fail("goals", $"holds {table.goals.Count} goals", $"1 to {GoalSettings.MaxGoals} goals");
        }

        var ids = new HashSet<string>(StringComparer.Ordinal);
        // Remembers, for each kind, the latest target in range and its row counted from 1. Goals
        // of different kinds may therefore be mixed freely; order matters only within a kind.
        var lastTarget = new Dictionary<GoalKind, (int Target, int Row)>();
        for (int i = 0; i < table.goals.Count; i++)
        {
            GoalRow? row = table.goals[i];
            string label = $"goals row {i + 1}";
            if (row is null)
            {
                Fail(label, "row is null", "a goal");
                continue;
            }

            label += $" ({row.id})";
            if (!GoalRules.IsId(row.id))
            {
                Fail(label + ".id", row.id.Length == 0 ? "is empty" : $"is \"{row.id}\"", $"1 to {GoalSettings.MaxIdLength} lower-case letters, digits and dashes");
            }
            else if (!ids.Add(row.id))
            {
                // Only well-formed ids enter the set, so a malformed id that occurs twice is
                // reported for its form each time and not as a duplicate.
                Fail(label + ".id", $"\"{row.id}\" is used by an earlier goal", "an id of its own (the player's record keeps goals by id)");
            }

            if (!Enum.IsDefined(row.kind))
            {
                // An undefined kind is kept away from the target rules, which need a known kind to
                // give a range.
                Fail(label + ".kind", $"is {(int)row.kind}", $"one of {string.Join(", ", Enum.GetNames<GoalKind>())}");
            }
            else
            {
                (int low, int high) = GoalRules.TargetRange(row.kind, settings);
                if (row.target < low || row.target > high)
                {
                    // When low is above high no number can satisfy both bounds, so every target of
                    // that kind lands here and the message says that none is possible.
                    Fail(label + ".target", $"is {row.target}", low <= high ? $"{low} to {high} for {row.kind} with these tables" : $"none: these tables leave no {row.kind} goal to reach");
                }
                else if (lastTarget.TryGetValue(row.kind, out var before) && row.target <= before.Target)
                {
                    Fail(label + ".target", $"is {row.target}, no more than the {row.kind} goal of row {before.Row} ({before.Target})", "goals of one kind in the order of their targets, each asking for more");
                }

                if (row.target >= low && row.target <= high)
                {
                    // A target in range is stored even if it was just reported as out of order.
                    // With 10, 5, 7 only the 5 is reported, since 7 is compared with 5. Targets
                    // out of range are not stored, so they cannot distort later comparisons.
                    lastTarget[row.kind] = (row.target, i + 1);
                }
            }

            bool diamonds = row.diamonds != 0, parts = row.parts != 0;
            // Equal flags mean both rewards are set or neither is. A negative amount counts as
            // set, so it goes on to the range checks below and is not reported as paying nothing.
            if (diamonds == parts)
            {
                Fail(label, diamonds ? "pays both diamonds and parts" : "pays nothing", "one reward: diamonds or parts");
            }
            else if (diamonds && (row.diamonds < 1 || row.diamonds > GoalSettings.MaxDiamonds))
            {
                Fail(label + ".diamonds", $"is {row.diamonds}", $"diamonds from 1 to {GoalSettings.MaxDiamonds}");
            }
            else if (parts && (row.parts < 1 || row.parts > GoalSettings.MaxParts))
            {
                Fail(label + ".parts", $"is {row.parts}", $"parts from 1 to {GoalSettings.MaxParts}");
            }
        }
    }

    private void ValidateOrnaments(List<Ornament> ornaments)
    {
        if (ornaments.Count == 0)
        {
            Fail("locationSettings.ornaments", "is empty, so the location has no landmark to build", $"the landmark's kinds ({string.Join(", ", Locations.OrnamentGroups.Keys)})");
            return;
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        // Summed over all the ornaments of the landmark, because the limit at the end applies to
        // the landmark as a whole.
        float totalBoost = 0f;
        for (int i = 0; i < ornaments.Count; i++)
        {
            Ornament? ornament = ornaments[i];
            string label = $"ornaments row {i + 1}";
            if (ornament is null)
            {
                Fail(label, "row is null", "an ornament");
                continue;
            }

            if (string.IsNullOrWhiteSpace(ornament.ornamentName))
            {
                Fail(label, "ornamentName is empty", $"one of {string.Join(", ", Locations.OrnamentGroups.Keys)}");
                // Without a name there is no kind to look up, so the row's levels are left
                // unchecked and add nothing to the boost total.
                continue;
            }

            label += $" ({ornament.ornamentName})";
            if (!names.Add(ornament.ornamentName))
            {
                Fail(label, "ornamentName is used twice", "each kind once");
            }

            // A size of 0 stands for an unknown kind. For a known one the size is an upper limit
            // on the levels, and having fewer is accepted.
            int pieces = Locations.OrnamentGroups.SizeOf(ornament.ornamentName);
            if (pieces == 0)
            {
                Fail(label, "ornamentName is not a kind the landmark has", $"one of {string.Join(", ", Locations.OrnamentGroups.Keys)}");
            }
            else if (ornament.levels.Count > pieces)
            {
                Fail(label, $"{ornament.levels.Count} levels, but the landmark has only {pieces} pieces of this kind to show", $"at most {pieces} levels");
            }

            bool video = ornament.forVideo;
            // CheckLadder also demands at least one level per ornament. The last-row flag is
            // ignored, so a price of 0 is refused on the final step as well, unless the ornament
            // is for video.
            CheckLadder($"{label} levels", ornament.levels, static row => row.level, (rowLabel, row, _) =>
            {
                if (!float.IsFinite(row.boost) || row.boost < 0f || row.boost > 1f)
                {
                    Fail(rowLabel, $"boost must be a share from 0 to 1, found {row.boost.ToString(CultureInfo.InvariantCulture)}", "a share from 0 to 1 (0.02 is +2 %)");
                }

                if (row.unlocksAtLevel < 0)
                {
                    Fail(rowLabel, $"unlocksAtLevel must not be negative, found {row.unlocksAtLevel}", "a location level from 0 up");
                }

                // A video ornament costs a rewarded video, not coins; any other one would be free.
                if (!video && row.nextLevelPrice == 0)
                {
                    Fail(rowLabel, "nextLevelPrice is 0, so this step would be free", "a price above 0 (or forVideo true for a step paid with a video)");
                }

                // A boost that is not finite has been reported above and counts as 0 here. Adding
                // NaN would turn the whole sum into NaN, and the limit test below would then never
                // fire.
                totalBoost += float.IsFinite(row.boost) ? row.boost : 0f;
            });
        }

        // Pay per part is income × prestige factor × cash multiplier × (1 + boost) in 32 bits: at most doubled here.
        if (totalBoost > 1.0001f)
        {
            // The small margin in the test absorbs float rounding, so boosts meant to add up to
            // exactly 1, such as fifty steps of 0.02, are not refused.
            Fail("ornaments", $"the boosts add up to {totalBoost.ToString("0.###", CultureInfo.InvariantCulture)}, above 1 (a finished landmark may at most double the pay)", "boosts adding up to 1 or less");
        }
    }

    /// <summary>
    /// Checks that a ladder is numbered 1, 2, 3 … (naming a missing, doubled or misplaced row once for the ladder) and
    /// runs <paramref name="checkRow"/> on every row, told whether it is the last one (whose price is never paid).
    /// </summary>
    private void CheckLadder<T>(string name, List<T> rows, Func<T, int> level, Action<string, T, bool> checkRow)
        where T : class
    {
        if (rows.Count == 0)
        {
            Fail(name, "the ladder is empty", "at least the row for level 1");
            return;
        }

        // One missing row shifts all those after it: levels 1, 3, 4 are wrong in rows 2 and 3.
        // Only the first mismatch is reported, as the rest usually follow from it.
        bool numberingReported = false;
        for (int i = 0; i < rows.Count; i++)
        {
            // The serializer's null checks do not cover list elements, so a null in the JSON array
            // arrives here as a null row.
            T? row = rows[i];
            string label = $"{name} row {i + 1}";
            if (row is null)
            {
                Fail(label, "row is null", "a row for level " + (i + 1));
                continue;
            }

            int rowLevel = level(row);
            label += $" (level {rowLevel})";
            if (rowLevel != i + 1 && !numberingReported)
            {
                numberingReported = true;
                Fail(label, NumberingProblem(rows, level, i), $"level {i + 1}");
            }

            // Runs for a misnumbered row too, so its other values are still checked. Being last
            // depends on the position in the list, not on the level written in the row.
            checkRow(label, row, i == rows.Count - 1);
        }
    }

    /// <summary>Says why row <paramref name="at"/> holds the wrong level: a missing row, a row twice, or rows out of order.</summary>
    private static string NumberingProblem<T>(List<T> rows, Func<T, int> level, int at)
        where T : class
    {
        // Null rows are dropped so that their level is never read; a level that only a null row
        // could have held then counts as missing. The row at the given position must not be null.
        int[] levels = rows.Where(static r => r is not null).Select(r => level(r!)).ToArray();
        int found = level(rows[at]!);
        // Tested first because a doubled level usually leaves another one missing: 1, 2, 2 also
        // lacks 3, but the repeated 2 is the mistake to name.
        if (levels.Count(l => l == found) > 1)
        {
            return $"level {found} appears twice";
        }

        // The range starts at 1, so the default of 0 can only mean that no level is missing. The
        // rows then hold exactly the right levels in the wrong order, such as 1, 3, 2.
        int missing = Enumerable.Range(1, rows.Count).FirstOrDefault(l => !levels.Contains(l));
        if (missing == 0)
        {
            return $"the rows are out of order: level {found} stands in row {at + 1}";
        }

        // With 1, 3, 4 the search stops at row 2, where 3 is above the expected 2, so level 2 is
        // named as missing. With 0, 1, 2 it stops at row 1, where 0 is too low, so the level
        // itself is blamed.
        return found > at + 1 ? $"the row for level {missing} is missing" : $"level {found} is out of order or out of range";
    }

    /// <summary>
    /// The multiplier must be at least 1, which ValidateLocation ensures, because it is cast to
    /// ulong and used as a divisor below.
    /// </summary>
    private void CheckPrice(string label, ulong price, int multiplier, bool last)
    {
        // The last row's price is never paid (the upgrade is maxed there); any other row at 0 makes the upgrade free.
        if (price == 0 && !last)
        {
            Fail(label, "nextLevelPrice is 0, so this upgrade would be free", "a price above 0 (only the last row's price is never paid)");
            return;
        }

        // BigMul returns the upper 64 bits of the 128-bit product, and these are 0 exactly when
        // the product fits 64 bits. A price of 2^63 with multiplier 2 gives 2^64, so the upper
        // half is 1.
        ulong high = Math.BigMul(price, (ulong)multiplier, out _);
        if (high != 0)
        {
            Fail(label, $"nextLevelPrice {price} × multiplier {multiplier} does not fit 64 bits", $"at most {ulong.MaxValue / (ulong)multiplier}");
        }
    }
}
