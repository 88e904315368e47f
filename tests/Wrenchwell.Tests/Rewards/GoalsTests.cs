/*
 * Checks the goals layer by layer: the facts counted from a player's progress, the rule that holds
 * a fact against a goal's target, the record of reached and collected ids, the JSON file that
 * record shares with the daily streak, the table's validator, and the goals menu in a running
 * scene. Record and rule tests work on hand-made facts and tables, while file tests write to a
 * fresh temporary folder. Menu tests drive a ScreensWorld and reach its save folder through
 * DataSerializer.Instance. There the order counts: a prepared rewards file must be in place before
 * Enter, and progress changed later is seen only once the menu looks again, after CheckSeconds or
 * through OpenPanel, Check or Refresh.
 */
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;
using Wrenchwell.Rewards;
using Wrenchwell.Tests.Progression;

namespace Wrenchwell.Tests.Rewards;

/// <summary>The goals: what each kind counts, the record of reached and collected goals, its part of the rewards file, the table's rules and the panel.</summary>
public sealed class GoalsTests
{
    /// <summary>
    /// Two locations over a workers ladder of 1, 2, 4, 7 workers: the first at workers level 3 (4 workers), workshop
    /// level 7, two ornaments with 2 and 1 pieces, its landmark finished; the second at workers level 9 (past its
    /// ladder: counts as its top row), workshop level 9, one piece.
    /// </summary>
    private static (PlayerData Progress, GlobalSettings Settings) Fixture()
    {
        // Three locations exist in the tables but only two get progress below, so a LocationsOpen
        // of 2 shows that the player's locations are counted, not the table's rows.
        GlobalSettings settings = Tables.Create(locations: 3, ladderLength: 4, workers: static l => l switch { 1 => 1, 2 => 2, 3 => 4, _ => 7 });
        var progress = new PlayerData();
        progress.AddLocationProgress(0);
        progress.AddLocationProgress(1);
        // The list follows the order of the two calls above, so index 0 is location 0. Both
        // entries must be added before they are read here.
        LocationData first = progress.locationProgressList[0], second = progress.locationProgressList[1];
        (first.workersLevel, first.locationLevel, first.isBuildingFinished) = (3, 7, true);
        first.ornamentLevels["Palm"] = 2;
        first.ornamentLevels["Fountain"] = 1;
        (second.workersLevel, second.locationLevel) = (9, 9);
        // The same ornament name as in the first location: pieces are summed per location, 2 + 1
        // there and 1 here, which makes the 4 the tests expect.
        second.ornamentLevels["Palm"] = 1;
        return (progress, settings);
    }

    [Fact]
    public void The_facts_take_the_best_location_for_workers_and_level_and_count_pieces_landmarks_and_locations_over_all()
    {
        (PlayerData progress, GlobalSettings settings) = Fixture();

        // Workers and level take the larger of the two locations, max(4, 7) = 7 and max(7, 9) = 9.
        // The other three are totals: 3 + 1 pieces, one finished landmark, two open locations.
        Assert.Equal(new GoalFacts(Workers: 7, WorkshopLevel: 9, LandmarkPieces: 4, LandmarksFinished: 1, LocationsOpen: 2), GoalFacts.From(progress, settings));

        // A location the tables do not hold (an edited save) adds its level, but no workers ladder to read.
        progress.locationProgressList[1].locationNumber = 12;
        // The second location's 7 workers drop out with its ladder, which leaves the first one's 4
        // as the best.
        Assert.Equal(4, GoalFacts.From(progress, settings).Workers);
    }

    [Fact]
    public void A_location_that_has_not_hired_its_first_workers_counts_none()
    {
        // A new game stands at the bottom of the ladder (a row of one worker) with nobody on the floor yet: the
        // goal line must read "0 / 2" beside "Hire your first workers!", not "1 / 2".
        GlobalSettings settings = Tables.Create(locations: 2, ladderLength: 4, workers: static l => l switch { 1 => 1, 2 => 2, 3 => 4, _ => 7 });
        var progress = new PlayerData();
        progress.AddLocationProgress(0);
        // Level 1 is the lowest row, for which the ladder holds 1 worker. The count must still be
        // 0, so the bottom row is a special case and not a plain table lookup.
        progress.locationProgressList[0].workersLevel = 1;
        Assert.Equal(0, GoalFacts.From(progress, settings).Workers);

        progress.locationProgressList[0].workersLevel = 2;
        // From level 2 on the ladder's own number counts, so the value goes from 0 straight to 2.
        Assert.Equal(2, GoalFacts.From(progress, settings).Workers);

        // A second location just opened (at the bottom again) leaves the first one's workers counted.
        progress.AddLocationProgress(1);
        progress.locationProgressList[1].workersLevel = 1;
        // The best of 2 and 0 is kept; a sum or a "latest location" rule could not be told apart
        // from a drop in progress here.
        Assert.Equal(2, GoalFacts.From(progress, settings).Workers);
    }

    /// <summary>
    /// Each kind appears twice, at the fixture's count and one above it, which pins the comparison
    /// to "at least": 7 workers meet a target of 7 but not 8. A change to Fixture has to be carried
    /// over to these rows.
    /// </summary>
    public static TheoryData<GoalKind, int, bool> Conditions() => new()
    {
        // kind, target -> met, with the fixture's 7 workers, level 9, 4 pieces, 1 landmark, 2 locations
        { GoalKind.Workers, 7, true },
        { GoalKind.Workers, 8, false },
        { GoalKind.WorkshopLevel, 9, true },
        { GoalKind.WorkshopLevel, 10, false },
        { GoalKind.LandmarkPieces, 4, true },
        { GoalKind.LandmarkPieces, 5, false },
        { GoalKind.LandmarksFinished, 1, true },
        { GoalKind.LandmarksFinished, 2, false },
        { GoalKind.LocationsOpen, 2, true },
        { GoalKind.LocationsOpen, 3, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_goal_is_met_once_its_count_reaches_the_target(GoalKind kind, int target, bool met)
    {
        (PlayerData progress, GlobalSettings settings) = Fixture();

        // The id and the reward are filler; the expected result varies only with kind and target.
        Assert.Equal(met, GoalRules.IsMet(new GoalRow("g", kind, target, diamonds: 1), GoalFacts.From(progress, settings)));
    }

    /// <summary>
    /// The order matters: tests pick these goals by index, and Next walks the table from the top.
    /// The two Workers goals rise from 2 to 4, so one can be met while the other is not.
    /// </summary>
    private static readonly GoalSettings ThreeGoals = new()
    {
        goals = [new("workers-2", GoalKind.Workers, 2, diamonds: 3), new("level-3", GoalKind.WorkshopLevel, 3, parts: 30), new("workers-4", GoalKind.Workers, 4, diamonds: 5)],
    };

    /// <summary>
    /// Pieces and landmarks stay at 0 and one location is open, so only the two arguments can meet
    /// a goal of ThreeGoals.
    /// </summary>
    private static GoalFacts Facts(int workers, int level) => new(workers, level, 0, 0, 1);

    [Fact]
    public void A_goal_is_collected_once_only_after_it_is_reached_and_stays_collectable_when_its_count_falls()
    {
        GoalRow workers2 = ThreeGoals.goals[0], level3 = ThreeGoals.goals[1];
        // One worker and level 1 meet nothing in the table, so this record starts without a
        // reached goal. Reach and Collect return the record to go on with, and hand back the same
        // instance when nothing changed, which the Same checks rely on.
        GoalRecord record = GoalRecord.None.Reach(ThreeGoals, Facts(1, 1));
        Assert.Same(record, record.Collect(workers2, Facts(1, 1))); // not met: nothing

        record = record.Reach(ThreeGoals, Facts(2, 3));
        // The ids come back in alphabetical order, not in table order, where workers-2 stands
        // first. Expected lists in these tests must be written sorted.
        Assert.Equal(["level-3", "workers-2"], record.Reached);

        // A prestige takes the workers back to 1: the goal reached before is still there to collect.
        GoalRecord collected = record.Collect(workers2, Facts(1, 1));
        Assert.Equal(["workers-2"], collected.Collected);
        Assert.Same(collected, collected.Collect(workers2, Facts(5, 5))); // never twice
        Assert.Same(collected, collected.Reach(ThreeGoals, Facts(2, 3))); // nothing new

        // The panel's list moves on: the collected goal leaves, the next of the table takes its place.
        Assert.Equal(["level-3", "workers-4"], collected.Next(ThreeGoals, 2).Select(g => g.id));
        // Two ways to be allowed to collect: level-3 was reached earlier and passes although the
        // facts are back at 1, while workers-4 was never recorded as reached but is met by the 4
        // workers given here. With all three collected, asking for three yields none.
        Assert.Empty(collected.Collect(level3, Facts(1, 1)).Collect(ThreeGoals.goals[2], Facts(4, 1)).Next(ThreeGoals, 3));
    }

    [Fact]
    public void A_damaged_record_counts_what_is_met_now_as_collected()
    {
        // A lost record cannot tell which goals were paid, so those met by the present facts are
        // taken as paid. Two workers and level 3 cover workers-2 and level-3; workers-4 stays
        // open.
        GoalRecord record = GoalRecord.AfterDamage(ThreeGoals, Facts(2, 3));

        Assert.Equal(["level-3", "workers-2"], record.Collected);
        Assert.Same(record, record.Collect(ThreeGoals.goals[0], Facts(2, 3)));
        Assert.NotSame(record, record.Collect(ThreeGoals.goals[2], Facts(4, 3))); // met later: it pays
    }

    [Fact]
    public void The_record_round_trips_beside_the_daily_streak_and_each_write_keeps_the_other_part()
    {
        using var host = new Engine.Testing.TestHost(new RuntimeOptions(), 1f);
        string folder = TempFolder();
        var streak = new DailyStreak(new DateOnly(2027, 1, 10), 4);
        var record = new GoalRecord(["level-3", "workers-2"], ["workers-2"]);
        // Without a file the record is empty and the state is Missing, which callers can tell from
        // Damaged. Both must be read before the first write below.
        Assert.Equal((GoalRecord.None.Collected.Count, GoalRecordState.Missing), (GoalStore.Read(folder).Record.Collected.Count, GoalStore.Read(folder).State));

        // The streak goes in first, so the goals write has to merge into a file that already
        // exists; the second streak write further down tests the merge the other way round.
        Assert.True(DailyRewardStore.Write(folder, streak));
        Assert.True(GoalStore.Write(folder, record));
        Assert.Equal(streak, DailyRewardStore.Read(folder));
        (GoalRecord read, GoalRecordState state) = GoalStore.Read(folder);
        Assert.Equal(GoalRecordState.Sound, state);
        // The record read back is a new object, so its content is compared through SameAs.
        Assert.True(read.SameAs(record));

        Assert.True(DailyRewardStore.Write(folder, new DailyStreak(new DateOnly(2027, 1, 11), 5)));
        Assert.True(GoalStore.Read(folder).Record.SameAs(record));
        Assert.Equal([DailyRewardStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName)); // no temporary left
    }

    /// <summary>
    /// Each row breaks the goals part in another way: a bad id, an entry that is no string, a list
    /// replaced by a string or an object, or the whole part being an array or null. An explicit
    /// null is damage as well, unlike a file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("""{"collected":["Workers-2"]}""")] // not an id: upper case
    [InlineData("""{"collected":["workers 2"]}""")]
    [InlineData("""{"collected":[""]}""")]
    [InlineData("""{"collected":[7]}""")]
    [InlineData("""{"collected":"workers-2"}""")]
    [InlineData("""{"reached":{"workers-2":true}}""")]
    [InlineData("""{"collected":["aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa"]}""")] // 49 characters
    [InlineData("""["workers-2"]""")]
    [InlineData("null")]
    public void A_goals_part_out_of_range_is_damaged_and_the_daily_part_beside_it_is_still_read(string goals)
    {
        using var host = new Engine.Testing.TestHost(new RuntimeOptions(), 1f);
        string folder = TempFolder();
        string file = DailyRewardStore.PathIn(folder);
        // With three dollar signs only triple braces open a hole, so the single braces of the JSON
        // stay literal. The argument is inserted as raw JSON, without quotes around it.
        File.WriteAllText(file, $$$"""{"daily":{"lastClaimDay":"2027-01-10","day":3},"goals":{{{goals}}}}""");

        Assert.Equal(GoalRecordState.Damaged, GoalStore.Read(folder).State);
        Assert.Equal(new DailyStreak(new DateOnly(2027, 1, 10), 3), DailyRewardStore.Read(folder));

        // Writing the streak leaves the goals part as it stands; writing the goals leaves the streak.
        Assert.True(DailyRewardStore.Write(folder, new DailyStreak(new DateOnly(2027, 1, 11), 4)));
        Assert.Equal(GoalRecordState.Damaged, GoalStore.Read(folder).State);
        // Writing a sound record replaces the damaged part, which is how the state gets from
        // Damaged back to Sound without touching the streak.
        Assert.True(GoalStore.Write(folder, new GoalRecord(["workers-2"], [])));
        Assert.Equal(new DailyStreak(new DateOnly(2027, 1, 11), 4), DailyRewardStore.Read(folder));
        Assert.Equal(GoalRecordState.Sound, GoalStore.Read(folder).State);
    }

    [Theory]
    [InlineData("""{"goals":{"collected":["workers-2"]""")] // cut short
    [InlineData("""["goals"]""")]
    [InlineData("")]
    [InlineData(null)] // a folder in its place
    public void A_file_that_cannot_be_read_whole_is_damage_to_the_goals_not_a_new_player(string? content)
    {
        using var host = new Engine.Testing.TestHost(new RuntimeOptions(), 1f);
        string folder = TempFolder();
        Assert.Equal(GoalRecordState.Missing, GoalStore.Read(folder).State); // no file: a new player
        if (content is null)
        {
            // A folder at the file's path means something is there that cannot be read as a file,
            // so the read fails for a reason other than absence.
            Directory.CreateDirectory(DailyRewardStore.PathIn(folder));
        }
        else
        {
            File.WriteAllText(DailyRewardStore.PathIn(folder), content);
        }

        // The difference from Missing matters because a missing record starts with nothing
        // collected, and goals already paid could then pay again.
        Assert.Equal(GoalRecordState.Damaged, GoalStore.Read(folder).State);
    }

    [Fact]
    public void Too_many_ids_are_damage_and_a_damaged_daily_part_costs_the_goals_nothing()
    {
        using var host = new Engine.Testing.TestHost(new RuntimeOptions(), 1f);
        string folder = TempFolder();
        // The ids run from g0 to g followed by MaxIds, one more than allowed. Each is well formed
        // and distinct, so the count alone is what makes the part damaged.
        string ids = string.Join(",", Enumerable.Range(0, GoalRecord.MaxIds + 1).Select(i => $"\"g{i}\""));
        File.WriteAllText(DailyRewardStore.PathIn(folder), $$$"""{"goals":{"collected":[{{{ids}}}]}}""");
        Assert.Equal(GoalRecordState.Damaged, GoalStore.Read(folder).State);

        // The reverse of the earlier case: day 99 is out of range and the streak falls back to
        // None, while the goals beside it are sound.
        File.WriteAllText(DailyRewardStore.PathIn(folder), """{"daily":{"day":99},"goals":{"reached":["level-3"],"collected":["workers-2"]}}""");
        Assert.Equal(DailyStreak.None, DailyRewardStore.Read(folder));
        (GoalRecord record, GoalRecordState state) = GoalStore.Read(folder);
        Assert.Equal(GoalRecordState.Sound, state);
        // The file lists only level-3 as reached. The collected workers-2 is added on reading,
        // which keeps the rule that a collected goal also counts as reached.
        Assert.Equal(["level-3", "workers-2"], record.Reached);
        Assert.Equal(["workers-2"], record.Collected);
    }

    /// <summary>
    /// System.Text.Json skips public fields by default; with this option a table that keeps its
    /// rows in fields is filled and does not come back empty.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// Each row may yield just one problem, so the rest of it has to be valid. The repeated id, for
    /// example, comes with target 3 to stay above the 2 of the first Workers goal. A target of 1
    /// breaks both the range and the rising order, yet only the range is reported.
    /// </summary>
    public static TheoryData<string, string> BrokenGoals() => new()
    {
        // one broken goal after a sound first one -> what the problem says
        { """{"id":"workers-2","kind":"Workers","target":3,"diamonds":1}""", "is used by an earlier goal" },
        { """{"id":"Level_3","kind":"WorkshopLevel","target":3,"diamonds":1}""", "is \"Level_3\"" },
        { """{"id":"x","kind":9,"target":3,"diamonds":1}""", "is 9" },
        { """{"id":"x","kind":"Workers","target":1,"diamonds":1}""", "is 1; expected 2 to 10 for Workers" }, // a new player has one
        { """{"id":"x","kind":"Workers","target":11,"diamonds":1}""", "is 11" }, // more than any ladder gives
        { """{"id":"x","kind":"WorkshopLevel","target":31,"diamonds":1}""", "is 31" }, // past the level ladder
        { """{"id":"x","kind":"LandmarksFinished","target":3,"diamonds":1}""", "is 3" }, // two locations
        { """{"id":"x","kind":"LandmarkPieces","target":1,"diamonds":1}""", "none: these tables leave no LandmarkPieces goal" }, // no ornaments
        { """{"id":"x","kind":"Workers","target":2,"diamonds":1}""", "no more than the Workers goal of row 1 (2)" },
        { """{"id":"x","kind":"WorkshopLevel","target":3}""", "pays nothing" },
        { """{"id":"x","kind":"WorkshopLevel","target":3,"diamonds":2,"parts":5}""", "pays both diamonds and parts" },
        { """{"id":"x","kind":"WorkshopLevel","target":3,"diamonds":1001}""", "diamonds: is 1001" },
        { """{"id":"x","kind":"WorkshopLevel","target":3,"parts":251}""", "parts: is 251" },
        { """{"id":"x","kind":"WorkshopLevel","target":3,"diamonds":-4}""", "diamonds: is -4" },
    };

    [Theory]
    [MemberData(nameof(BrokenGoals))]
    public void A_goal_out_of_the_rules_is_named_in_one_problem(string second, string said)
    {
        // The sound workers-2 goal comes first so that the rules that look back at earlier rows,
        // repeated ids and rising targets per kind, have something to compare with.
        GoalSettings table = System.Text.Json.JsonSerializer.Deserialize<GoalSettings>(
            $$$"""{"goals":[{"id":"workers-2","kind":"Workers","target":2,"diamonds":3},{{{second}}}]}""", Json)!;
        var problems = new List<ContentProblem>();

        // The limits depend on the tables passed in, not on the goals alone: these have two
        // locations and no ornaments, hence at most two landmarks and no LandmarkPieces goal at
        // all.
        new SettingsValidator("Content/goals.json", problems).ValidateGoals(table, Tables.Create());

        ContentProblem problem = Assert.Single(problems);
        // Rows are numbered from 1 in the message, so the second goal is row 2.
        Assert.Contains("goals row 2", problem.ToString(), StringComparison.Ordinal);
        Assert.Contains(said, problem.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_table_loads_sound_and_is_the_one_a_folder_without_goals_plays()
    {
        GlobalSettings shipped = SettingsLoader.Load(SettingsLoader.ShippedContentDirectory);
        var problems = new List<ContentProblem>();
        // The shipped goals are checked against the shipped tables, because the highest target a
        // goal may have follows from the ladders and locations beside it.
        new SettingsValidator("goals.json", problems).ValidateGoals(shipped.goals, shipped);
        Assert.Empty(problems);

        var empty = new List<ContentProblem>();
        // An empty table is one problem of its own, not a table with nothing to complain about.
        new SettingsValidator("goals.json", empty).ValidateGoals(new GoalSettings(), shipped);
        Assert.Contains("holds 0 goals", Assert.Single(empty).ToString(), StringComparison.Ordinal);

        // The rows are compared value by value, in order, since the two tables hold separate
        // objects. The defaults in code and the shipped file must therefore be changed together.
        Assert.Equal(
            GoalSettings.Default.goals.Select(g => (g.id, g.kind, g.target, g.diamonds, g.parts)),
            shipped.goals.goals.Select(g => (g.id, g.kind, g.target, g.diamonds, g.parts)));
    }

    [Fact]
    public void A_met_goal_turns_the_line_gold_collects_once_and_stays_collected_after_a_restart_and_a_moved_clock()
    {
        // Declared outside the first world because the file's text is carried into the later ones,
        // which write it to their own save folder.
        string file;
        ulong paid;
        using (var world = new ScreensWorld())
        {
            world.Enter();
            world.Settle();
            GoalsMenu menu = ScreensWorld.Find<GoalsMenu>();
            Assert.True(menu.lineBtn!.gameObject.activeInHierarchy);
            Assert.Equal("Next goal: Hire 2 workers  0 / 2", menu.lineTxt!.text); // nobody hired yet
            Assert.Equal(GoalsMenu.LineColor, menu.lineFace!.color);

            world.Location.workersLevel = 2;
            // The menu looks at progress at intervals, so the test waits one interval and a little
            // more before it expects the new text.
            world.Host.Seconds(GoalsMenu.CheckSeconds + 0.1f);
            Assert.Equal("Goal met: Hire 2 workers", menu.lineTxt.text);
            Assert.Equal(GoalsMenu.LineReadyColor, menu.lineFace.color);

            world.Tap(menu.lineBtn);
            world.Settle();
            Assert.True(menu.panel!.activeSelf);
            Assert.Equal("0 of 21 goals done", menu.doneTxt!.text);
            // The panel shows three rows, the first uncollected goals in table order. Rewards in
            // diamonds read as a bare "+3", those in parts name them, and only the met goal has
            // its button.
            Assert.Equal(["Hire 2 workers", "Reach workshop level 3", "Hire 4 workers"], menu.rows.Select(r => r.nameTxt!.text));
            Assert.Equal(["+3", "+3", "+30 parts"], menu.rows.Select(r => r.rewardTxt!.text));
            Assert.Equal([true, false, false], menu.rows.Select(r => r.collectBtn!.gameObject.activeSelf));

            ulong before = world.Game.progress.diamonds;
            // The button belongs to the row, not to the goal. After the collect the same object
            // stands for the next goal, so the second tap below lands on one that is not met.
            Button collect = menu.rows[0].collectBtn!;
            world.Tap(collect);
            world.Settle();
            world.Tap(collect); // the spot now holds the next goal, not met: nothing
            // Called directly, past the hidden button, to show that Collect itself refuses a goal
            // that is not met.
            menu.Collect(0);
            world.Settle();

            // One tap that counts and two tries that must not: the sum is a single reward of 3.
            paid = world.Game.progress.diamonds - before;
            Assert.Equal(3UL, paid);
            Assert.Equal(["Reach workshop level 3", "Hire 4 workers", "Buy a landmark piece"], menu.rows.Select(r => r.nameTxt!.text));
            Assert.Equal("1 of 21 goals done", menu.doneTxt.text);
            Assert.Equal("Next goal: Reach workshop level 3  1 / 3", menu.lineTxt.text);
            Assert.True(menu.panel.activeSelf); // the panel stays for the next one
            // Read while the world still runs, so the collect has to have stored the id at once
            // and not on quitting.
            file = File.ReadAllText(DailyRewardStore.PathIn(DataSerializer.Instance.SaveFolder));
            Assert.Contains("\"workers-2\"", file, StringComparison.Ordinal);
        }

        // Started again with the same file, a year on and then a year back: the goal is still collected.
        foreach (int years in new[] { 1, -1 })
        {
            using var world = new ScreensWorld();
            world.Now = ScreensWorld.Start.AddYears(years);
            // Must come before Enter, since the menu takes its record from the file at the start.
            File.WriteAllText(DailyRewardStore.PathIn(DataSerializer.Instance.SaveFolder), file);
            // Two workers meet workers-2 again, so only the stored record keeps it from paying a
            // second time.
            world.Location.workersLevel = 2;
            world.Enter();
            world.Settle();
            GoalsMenu menu = ScreensWorld.Find<GoalsMenu>();
            menu.OpenPanel();
            world.Settle();
            ulong before = world.Game.progress.diamonds;
            // Row 0 now holds the level 3 goal, which stands at 1 of 3, so nothing may be paid.
            menu.Collect(0);
            Assert.Equal(before, world.Game.progress.diamonds);
            Assert.Equal("Reach workshop level 3", menu.rows[0].nameTxt!.text);
            Assert.Equal("Next goal: Reach workshop level 3  1 / 3", menu.lineTxt!.text);
        }
    }

    /// <summary>
    /// In a run nobody draws (the simulation) the goals follow the record as in the window: the line and the collect
    /// buttons come and go, a collect pays and is kept; only the texts nobody sees are left, so a look after the
    /// workshop's level changed makes no garbage.
    /// </summary>
    [Fact]
    public void In_a_run_nobody_draws_the_goals_still_follow_the_record_and_a_look_makes_no_text()
    {
        using var world = new ScreensWorld(drawn: false);
        world.Enter();
        world.Settle();
        GoalsMenu menu = ScreensWorld.Find<GoalsMenu>();
        // Kept to the end of the test, where the line's goal has moved on while this text must
        // still be the same.
        string shownText = menu.lineTxt!.text;
        Assert.Equal("workers-2", menu.lineGoal!.id);
        Assert.Equal([false, false, false], menu.rows.Select(r => r.collectBtn!.gameObject.activeSelf));

        // A level that meets nothing: the menu looks again and writes nothing.
        world.Location.locationLevel = 2;
        // Level 2 changes the facts but stays below the target of 3, so the menu has something new
        // to look at and nothing to show. Check and Refresh are called directly, without running
        // frames, so that only their own allocations on this thread are measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        menu.Check();
        menu.Refresh();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        world.Location.workersLevel = 2;
        world.Host.Seconds(GoalsMenu.CheckSeconds + 0.1f);
        Assert.True(menu.lineBtn!.gameObject.activeInHierarchy);
        // The record is asked here and not the line's text, because the text does not follow the
        // goals in a run that is not drawn.
        Assert.True(menu.record.IsReached(menu.lineGoal, GoalFacts.From(world.Game.progress, world.Game.GetGlobalSettings()!)));
        Assert.Equal([true, false, false], menu.rows.Select(r => r.collectBtn!.gameObject.activeSelf));

        ulong diamonds = world.Game.progress.diamonds;
        menu.Collect(0);
        Assert.Equal(3UL, world.Game.progress.diamonds - diamonds);
        // The goal behind the line moves from workers-2 to level-3 while its text stays as it was:
        // state is kept up, only the wording is left out.
        Assert.Equal("level-3", menu.lineGoal!.id);
        Assert.Equal(shownText, menu.lineTxt.text);
    }

    [Fact]
    public void A_collect_the_disk_refuses_pays_nothing_says_so_and_pays_once_the_disk_takes_it()
    {
        using var world = new ScreensWorld();
        world.Enter();
        world.Settle();
        GoalsMenu menu = ScreensWorld.Find<GoalsMenu>();
        string file = DailyRewardStore.PathIn(DataSerializer.Instance.SaveFolder);
        // The path must be free before a folder can be created there. File.Delete accepts a file
        // that is not there.
        File.Delete(file);
        Directory.CreateDirectory(file); // nothing can be written in its place
        world.Location.workersLevel = 2;
        // Opening the panel makes the menu look at the new worker count, so the test need not wait
        // for the next interval.
        menu.OpenPanel();
        world.Settle();
        ulong before = world.Game.progress.diamonds;

        world.Tap(menu.rows[0].collectBtn!);
        world.Settle();
        // The reward depends on the write succeeding: no diamonds are paid, and the button stays
        // so that the player can try again.
        Assert.Equal(before, world.Game.progress.diamonds);
        Assert.True(menu.problemTxt!.gameObject.activeSelf);
        Assert.Equal("This goal could not be stored. Try again.", menu.problemTxt.text);
        Assert.True(menu.rows[0].collectBtn!.gameObject.activeSelf);

        // This delete is not recursive and throws if the folder holds anything, so it also shows
        // that the refused write left nothing inside.
        Directory.Delete(file);
        world.Tap(menu.rows[0].collectBtn!);
        world.Settle();
        // Just one reward of 3: the refused try is not made good on top of the successful one.
        Assert.Equal(before + 3, world.Game.progress.diamonds);
        Assert.False(menu.problemTxt.gameObject.activeSelf);
        Assert.Equal(["workers-2"], GoalStore.Read(DataSerializer.Instance.SaveFolder).Record.Collected);
    }

    [Fact]
    public void A_damaged_record_at_start_keeps_the_goals_met_then_from_paying_again()
    {
        using var world = new ScreensWorld();
        // A number where an id belongs damages the goals part. It has to be written before Enter,
        // which is when the record is read.
        File.WriteAllText(DailyRewardStore.PathIn(DataSerializer.Instance.SaveFolder), """{"goals":{"collected":[3]}}""");
        world.Location.workersLevel = 2;
        world.Enter();
        world.Settle();
        GoalsMenu menu = ScreensWorld.Find<GoalsMenu>();

        Assert.Equal(["workers-2"], menu.record.Collected);
        Assert.Equal("Next goal: Reach workshop level 3  1 / 3", menu.lineTxt!.text);
        // The start also wrote the repaired record back. Were the file left damaged, the next
        // start would again count all goals met by then as collected, including ones that had not
        // been paid.
        Assert.Equal((GoalRecordState.Sound, 1), (GoalStore.Read(DataSerializer.Instance.SaveFolder).State, GoalStore.Read(DataSerializer.Instance.SaveFolder).Record.Collected.Count));
    }

    private static string TempFolder()
    {
        // The new GUID gives each call its own folder, so tests running side by side do not read
        // each other's rewards file.
        string folder = Path.Combine(Path.GetTempPath(), "wrenchwell-goals-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
