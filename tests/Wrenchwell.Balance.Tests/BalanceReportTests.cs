/*
 * Runs the built balance program through a shared fixture and checks the JSON report, the HTML
 * page and the plots it leaves on disk. The fixture's first report is the baseline: tests read its
 * figures, compare them with separate simulate runs, or make further reports under other names and
 * compare those with it. Tests that change prices edit a copy of the content tables under the
 * fixture's root and pass it with --content. Private helpers pick one player's run out of a
 * report, copy the tables, take browser screenshots and measure how much of an image is drawn on.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using AngleSharp.Html.Parser;
using SkiaSharp;
using Wrenchwell.Balance;

namespace Wrenchwell.Balance.Tests;

/// <summary>Short reports made by the built program: their figures, their determinism, a changed table, the page.</summary>
public sealed class BalanceReportTests : IClassFixture<ReportFixture>
{
    /// <summary>
    /// xUnit shares one fixture among the tests of this class, so its first report must be treated
    /// as read-only, and folder names under its root must not clash between tests.
    /// </summary>
    private readonly ReportFixture _fixture;

    public BalanceReportTests(ReportFixture fixture) => _fixture = fixture;

    [Theory]
    [InlineData("idle")]
    [InlineData("greedy")]
    [InlineData("casual")]
    public void The_figures_of_each_run_are_those_of_a_simulate_run_of_the_same_settings(string player)
    {
        // The expected values come from a separate simulate run with the same length, player,
        // location and seed, so an error in the report's own recording shows up as a difference.
        JsonElement run = Run(_fixture.FirstJson, player);
        using JsonDocument simulate = ReportFixture.Simulate("--seconds", ReportFixture.Seconds.ToString(), "--player", player, "--location", "egypt", "--seed", "7");
        JsonElement s = simulate.RootElement;
        JsonElement totals = run.GetProperty("totals");
        Assert.Equal(s.GetProperty("coinsEarned").GetInt64(), totals.GetProperty("coinsEarned").GetInt64());
        Assert.Equal(s.GetProperty("purchases").GetProperty("upgradesBought").GetInt32(), totals.GetProperty("upgradesBought").GetInt32());
        Assert.Equal(s.GetProperty("purchases").GetProperty("coinsSpent").GetInt64(), totals.GetProperty("coinsSpent").GetInt64());
        Assert.Equal(s.GetProperty("purchases").GetProperty("rewardCoins").GetInt64(), totals.GetProperty("rewardCoins").GetInt64());
        Assert.Equal(s.GetProperty("end").GetProperty("coins").GetUInt64(), totals.GetProperty("endCoins").GetUInt64());

        // The recorder saw every purchase the player made, at the table's price.
        JsonElement[] purchases = run.GetProperty("purchases").EnumerateArray().ToArray();
        Assert.Equal(totals.GetProperty("upgradesBought").GetInt32(), purchases.Length);
        // The prices are unsigned and Sum has no overload for ulong, hence the cast to long.
        Assert.Equal(totals.GetProperty("coinsSpent").GetInt64(), purchases.Sum(p => (long)p.GetProperty("price").GetUInt64()));
        JsonElement samples = run.GetProperty("samples");
        // One sample for each 30 seconds plus one at the start: a six-minute run gives 360 / 30 +
        // 1 = 13. The last one must agree with the end balance of the simulate run.
        Assert.Equal((ReportFixture.Seconds / 30) + 1, samples.GetArrayLength());
        Assert.Equal(s.GetProperty("end").GetProperty("coins").GetUInt64(), samples[samples.GetArrayLength() - 1].GetProperty("coins").GetUInt64());
        if (player == "idle")
        {
            Assert.Empty(purchases);
        }
        else
        {
            // Without this, the count and sum checks above would also pass for a player that
            // bought nothing, as 0 equals 0.
            Assert.NotEmpty(purchases);
            Assert.True(run.GetProperty("milestones").GetProperty("firstLevelUp").ValueKind == JsonValueKind.Number, "a level-up within six minutes");
        }
    }

    [Fact]
    public void The_report_shows_what_the_daily_reward_adds_for_each_player_models_habit()
    {
        string html = File.ReadAllText(Path.Combine(_fixture.FirstReport, ReportWriter.HtmlFile));
        // The header row is skipped and the rest are keyed by their first cell, the player's name.
        // ToDictionary throws on a repeated key, so a player listed twice fails the test.
        var rows = new HtmlParser().ParseDocument(html).QuerySelectorAll("table#daily-reward tr").Skip(1)
            .Select(tr => tr.QuerySelectorAll("td").Select(td => td.TextContent).ToArray()).ToDictionary(c => c[0]);

        Assert.Equal(["casual", "greedy", "idle"], rows.Keys.Order());
        // Cell 4 holds the month's total. Parsing takes plain integers, so a thousands separator
        // in the cell would throw.
        long Month(string player) => long.Parse(rows[player][4], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(Month("greedy") > Month("casual") && Month("casual") > Month("idle"), "coming back more often pays more");
        // Within a row, cells 2, 3 and 4 may stay equal but must not fall from left to right.
        Assert.All(rows.Values, r => Assert.True(long.Parse(r[2], System.Globalization.CultureInfo.InvariantCulture) <= long.Parse(r[3], System.Globalization.CultureInfo.InvariantCulture)
            && long.Parse(r[3], System.Globalization.CultureInfo.InvariantCulture) <= Month(r[0])));
    }

    [Fact]
    public void The_report_shows_what_the_goals_each_run_met_pay_by_ten_minutes_an_hour_and_the_end()
    {
        string html = File.ReadAllText(Path.Combine(_fixture.FirstReport, ReportWriter.HtmlFile));
        // Cells 0 and 1 name the location and player. Cells 2, 4 and 6 count goals met by ten
        // minutes, an hour and the end; cells 3, 5 and 7 hold pay for the same moments, and cell 8
        // is a further amount paid by the end.
        var rows = new HtmlParser().ParseDocument(html).QuerySelectorAll("table#goals tr").Skip(1)
            .Select(tr => tr.QuerySelectorAll("td").Select(td => td.TextContent).ToArray()).ToList();
        // The names are sorted before comparing, so the order of rows in the table is free, but a
        // missing or additional row fails.
        Assert.Equal(["egypt casual", "egypt greedy", "egypt idle", "journey greedy"], rows.Select(c => c[0] + " " + c[1]).Order());
        static long N(string cell) => long.Parse(cell, System.Globalization.CultureInfo.InvariantCulture);

        // Six-minute runs: what ten minutes and an hour show is what the end shows, and it only grows.
        Assert.All(rows, r => Assert.True(N(r[2]) <= N(r[4]) && N(r[4]) <= N(r[6]) && N(r[3]) <= N(r[5]) && N(r[5]) <= N(r[7]), string.Join(" | ", r)));

        // Each egypt row counts the goals its run's record holds, and a run that met one shows what it pays.
        foreach (string player in new[] { "idle", "greedy", "casual" })
        {
            string[] met = Run(_fixture.FirstJson, player).GetProperty("milestones").GetProperty("goalsMet").EnumerateArray().Select(g => g.GetProperty("id").GetString()!).ToArray();
            string[] row = rows.Single(r => r[0] == "egypt" && r[1] == player);
            Assert.Equal(met.Length, N(row[6]));
            // Holds in both directions: a run that met goals must show some pay in cell 7 or 8,
            // and a run that met none must show zero in both.
            Assert.Equal(met.Length > 0, N(row[7]) + N(row[8]) > 0);
        }

        // In six minutes the casual player hires its second worker: the first goal is met.
        Assert.Contains(Run(_fixture.FirstJson, "casual").GetProperty("milestones").GetProperty("goalsMet").EnumerateArray(), g => g.GetProperty("id").GetString() == "workers-2");
    }

    [Fact]
    public void The_same_tables_and_seed_give_the_same_report_json_byte_for_byte()
    {
        // The empty list adds no arguments, so this report has the settings of the first one and
        // differs just in its folder name. Anything in the JSON that depended on the clock or the
        // folder would break the equality.
        string again = _fixture.Report("again", []);
        Assert.Equal(_fixture.FirstJson, File.ReadAllText(Path.Combine(again, ReportWriter.JsonFile)));
    }

    [Fact]
    public void A_tripled_first_price_moves_the_first_upgrade_later()
    {
        string content = Path.Combine(_fixture.Root, "content");
        // The tables are edited in a copy, because the ones beside the test program are also the
        // source for other tests' copies.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Content"), content);
        string egypt = Path.Combine(content, "locations", "egypt.json");
        JsonNode table = JsonNode.Parse(File.ReadAllText(egypt))!;
        var firstPrices = new List<ulong>();
        // The first step of all three ladders is tripled. Were one left alone, the player could
        // buy there first and the first upgrade need not move.
        foreach (string ladder in new[] { "speedLevels", "profitLevels", "workersLevels" })
        {
            JsonNode first = table["locationSettings"]![ladder]![0]!;
            // The old price is read before it is overwritten, as the last assertion needs the
            // prices from before the change.
            ulong price = first["nextLevelPrice"]!.GetValue<ulong>();
            firstPrices.Add(price);
            first["nextLevelPrice"] = price * 3;
        }

        File.WriteAllText(egypt, table.ToJsonString());
        string changed = _fixture.Report("tripled", ["--players", "greedy", "--content", content]);

        JsonElement before = Run(_fixture.FirstJson, "greedy");
        JsonElement after = Run(File.ReadAllText(Path.Combine(changed, ReportWriter.JsonFile)), "greedy");
        double was = before.GetProperty("milestones").GetProperty("firstUpgrade").GetDouble();
        double now = after.GetProperty("milestones").GetProperty("firstUpgrade").GetDouble();
        // The bound is twice, not three times, the old moment, since the time needed to save up
        // need not grow exactly in step with the price.
        Assert.True(now > was * 2, $"first upgrade at {now} s with tripled prices, {was} s before");
        // The greedy player's first purchase must be the cheapest of the three. With first prices
        // of 10, 20 and 40, for example, it would pay 30.
        Assert.Equal(firstPrices.Min() * 3, after.GetProperty("purchases")[0].GetProperty("price").GetUInt64());
    }

    [Fact]
    public void The_journey_shows_when_each_location_was_entered_and_its_landmark_finished_as_simulate_does()
    {
        // Cheap ornaments open from the first level: the landmarks fall within the six minutes of the run.
        string content = Path.Combine(_fixture.Root, "cheap-ornaments");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Content"), content);
        foreach (string file in Directory.GetFiles(Path.Combine(content, "locations"), "*.json"))
        {
            JsonNode location = JsonNode.Parse(File.ReadAllText(file))!;
            // Flattens the levels of all ornaments into one sequence, so each step of each
            // ornament in this location gets the low price and the early unlock.
            foreach (JsonNode? step in location["locationSettings"]!["ornaments"]!.AsArray().SelectMany(o => o!["levels"]!.AsArray()))
            {
                step!["nextLevelPrice"] = 20;
                step["unlocksAtLevel"] = 1;
            }

            File.WriteAllText(file, location.ToJsonString());
        }

        string dir = _fixture.Report("journey", ["--players", "greedy", "--content", content]);
        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, ReportWriter.JsonFile)));
        JsonElement[] rows = report.RootElement.GetProperty("journey").EnumerateArray().ToArray();
        using JsonDocument simulate = ReportFixture.Simulate("--seconds", ReportFixture.Seconds.ToString(), "--player", "greedy", "--seed", "7", "--content", content);
        // This simulate run is given no --location, unlike the one for the egypt figures, and its
        // journey list is the expected answer for the report's rows.
        JsonElement[] legs = simulate.RootElement.GetProperty("journey").EnumerateArray().ToArray();

        // At least two legs are needed, or the comparison of neighbouring landmarks further down
        // would have no pair to look at.
        Assert.True(legs.Length >= 2, "the greedy player travelled on within the run");
        // Comparing the whole name sequences also proves that both lists have the same length,
        // which the loop below relies on when it indexes both with i.
        Assert.Equal(legs.Select(l => l.GetProperty("locationName").GetString()), rows.Select(r => r.GetProperty("location").GetString()));
        for (int i = 0; i < legs.Length; i++)
        {
            // Times are compared to three decimals, so a difference in how the two programs round
            // them is not a failure.
            Assert.Equal(legs[i].GetProperty("enteredAt").GetDouble(), rows[i].GetProperty("enteredAt").GetDouble(), 3);
            JsonElement finished = rows[i].GetProperty("landmarkFinishedAt");
            // The two outputs mark an unfinished landmark differently: simulate leaves the
            // property out, while the report writes it as null.
            if (legs[i].TryGetProperty("landmarkFinishedAt", out JsonElement f))
            {
                Assert.Equal(f.GetDouble(), finished.GetDouble(), 3);
            }
            else
            {
                Assert.Equal(JsonValueKind.Null, finished.ValueKind);
            }
        }

        // A landmark that took no longer than the one before is a warning; one that took longer is not.
        string[] warnings = report.RootElement.GetProperty("warnings").EnumerateArray().Select(w => w.GetString()!).ToArray();
        for (int i = 1; i < rows.Length; i++)
        {
            // A pair is compared when both landmarks have a duration; an unfinished one has no
            // number here and is passed over.
            if (rows[i].GetProperty("landmarkSeconds") is { ValueKind: JsonValueKind.Number } now
                && rows[i - 1].GetProperty("landmarkSeconds") is { ValueKind: JsonValueKind.Number } before)
            {
                string name = rows[i].GetProperty("location").GetString()!;
                // Equality is checked both ways, so a missing warning and a needless one both
                // fail. A tie counts as no longer: 90 s after 90 s must warn, 91 s after 90 s must
                // not.
                Assert.Equal(now.GetDouble() <= before.GetDouble(), warnings.Any(w => w.StartsWith($"The {name} landmark took", StringComparison.Ordinal)));
            }
        }

        string html = File.ReadAllText(Path.Combine(dir, ReportWriter.HtmlFile));
        Assert.Equal(rows.Length, new HtmlParser().ParseDocument(html).QuerySelectorAll("table#journey-table tr").Length - 1);
    }

    [SkippableFact]
    public void A_report_leaves_what_its_folder_held_and_writes_through_no_link()
    {
        Skip.If(OperatingSystem.IsWindows(), "links in a folder are a Unix thing");
        // This is the folder the report named "kept" goes to, filled before the program runs. The
        // "outside" folder stands for places that links inside it lead to.
        string dir = Path.Combine(_fixture.Root, "kept");
        string outside = Path.Combine(_fixture.Root, "outside");
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(Path.Combine(outside, "runs"));
        File.WriteAllText(Path.Combine(outside, "runs", "notes.txt"), "mine");
        File.WriteAllText(Path.Combine(outside, "page.html"), "mine");
        // Two links are laid where the program might write: one at the name .runs and one at the
        // page's own file name. Following either would change files in the outside folder.
        Directory.CreateSymbolicLink(Path.Combine(dir, ".runs"), Path.Combine(outside, "runs"));
        File.CreateSymbolicLink(Path.Combine(dir, ReportWriter.HtmlFile), Path.Combine(outside, "page.html"));
        // A real folder whose name starts like the program's working folders, to show that
        // cleaning up does not go by the prefix alone.
        Directory.CreateDirectory(Path.Combine(dir, ".runs-old"));
        File.WriteAllText(Path.Combine(dir, ".runs-old", "notes.txt"), "mine");

        _fixture.Report("kept", ["--players", "idle"]);

        // The listing must hold just the note, so this catches files added through the link as
        // well as files deleted through it.
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(Path.Combine(outside, "runs")).Select(Path.GetFileName));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(outside, "page.html")));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(dir, ".runs-old", "notes.txt")));
        // As the outside page still reads "mine", finding HTML here means the link was replaced by
        // a real file and not written through.
        Assert.Contains("<html", File.ReadAllText(Path.Combine(dir, ReportWriter.HtmlFile)), StringComparison.OrdinalIgnoreCase);
        // No working folder may stay behind. The .runs- prefix also matches .runs-old, which was
        // there before, so that one is excepted.
        Assert.DoesNotContain(Directory.GetDirectories(dir), d => Path.GetFileName(d).StartsWith(".runs-", StringComparison.Ordinal) && !d.EndsWith(".runs-old", StringComparison.Ordinal));
    }

    [Fact]
    public void The_page_has_its_table_and_every_image_it_names_exists_and_is_not_blank()
    {
        string html = File.ReadAllText(Path.Combine(_fixture.FirstReport, ReportWriter.HtmlFile));
        var document = new HtmlParser().ParseDocument(html);
        Assert.Equal("Wrenchwell balance report", document.Title);
        // One row is the header, leaving three: one for each of the idle, greedy and casual runs.
        Assert.Equal(3, document.QuerySelectorAll("table#figures tr").Length - 1);
        Assert.NotNull(document.QuerySelector("#warnings"));
        string[] images = document.QuerySelectorAll("img").Select(i => i.GetAttribute("src")!).ToArray();
        Assert.Contains("coins-egypt.png", images);
        Assert.Contains("earnings.png", images);
        Assert.Contains("journey.png", images);
        foreach (string src in images)
        {
            // Image sources are relative to the page, so they are resolved against the report's
            // folder.
            string path = Path.Combine(_fixture.FirstReport, src);
            Assert.True(File.Exists(path), src);
            using SKBitmap bitmap = SKBitmap.Decode(path);
            Assert.NotNull(bitmap);
            Assert.Equal((ReportWriter.Width, ReportWriter.Height), (bitmap.Width, bitmap.Height));
            // More than 2 % of the sampled pixels must be darker than near-white, which an empty
            // canvas would not reach.
            Assert.True(InkFraction(bitmap) > 0.02, $"{src} is nearly blank");
        }

        foreach (var img in document.QuerySelectorAll("img"))
        {
            Assert.False(string.IsNullOrWhiteSpace(img.GetAttribute("alt")), "every plot says what it shows");
        }
    }

    [SkippableFact]
    public void The_page_renders_in_a_real_browser_engine()
    {
        string? chromium = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        // This check must come before the skip: on CI a missing browser is a failure, while on a
        // developer's machine it just skips the test.
        Assert.False(ci && chromium is null, "CI must render the page, but chromium is not installed");
        Skip.If(chromium is null, "chromium is not installed (bash .ci/run installs it)");
        string shot = Shoot(chromium!, Path.Combine(_fixture.FirstReport, ReportWriter.HtmlFile), "page.png");
        using SKBitmap page = SKBitmap.Decode(shot);

        // The first plot sits below the table; drawn, it fills the lower part of the page with lines and text.
        using var lower = new SKBitmap();
        // The subset shares its pixels with the page bitmap, so the page must outlive it; the
        // using declarations dispose them in that order. ExtractSubset returns false if the
        // rectangle misses the bitmap.
        Assert.True(page.ExtractSubset(lower, new SKRectI(0, page.Height / 2, page.Width, page.Height)));
        Assert.True(InkFraction(lower) > 0.02, "the plots were drawn on the page");
    }

    [SkippableFact]
    public void A_report_of_other_tables_compared_with_the_first_marks_what_moved_and_its_page_renders()
    {
        // The folder name differs from those of the other tests because the root is shared and
        // CopyFolder fails on a file that already exists.
        string content = Path.Combine(_fixture.Root, "content-compared");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Content"), content);
        string egypt = Path.Combine(content, "locations", "egypt.json");
        JsonNode table = JsonNode.Parse(File.ReadAllText(egypt))!;
        foreach (string ladder in new[] { "speedLevels", "profitLevels", "workersLevels" })
        {
            JsonNode first = table["locationSettings"]![ladder]![0]!;
            first["nextLevelPrice"] = first["nextLevelPrice"]!.GetValue<ulong>() * 3;
        }

        File.WriteAllText(egypt, table.ToJsonString());
        // No --players here, so the idle run is in the comparison too and can serve as the row
        // that must not move.
        string dir = _fixture.Report("compared", ["--content", content, "--compare", _fixture.FirstReport]);

        string html = File.ReadAllText(Path.Combine(dir, ReportComparison.HtmlFile));
        var document = new HtmlParser().ParseDocument(html);
        Assert.StartsWith("Moved most: ", document.QuerySelector("#summary")!.TextContent, StringComparison.Ordinal);
        // The row's CSS class, or an empty string, is appended after its cells, so r[^1] tells
        // whether the row is marked while the cell indexes stay the same.
        string[][] rows = document.QuerySelectorAll("table#compared tr").Skip(1)
            .Select(tr => tr.QuerySelectorAll("td").Select(td => td.TextContent).Append(tr.ClassName ?? "").ToArray()).ToArray();
        string[] firstUpgrade = rows.Single(r => r[0] == "egypt" && r[1] == "greedy" && r[2] == "First upgrade");
        double was = Run(_fixture.FirstJson, "greedy").GetProperty("milestones").GetProperty("firstUpgrade").GetDouble();
        // Cell 3 is the value from the report compared against and cell 4 that of the new one,
        // both shown as clock text, so the expected seconds go through the same formatter.
        Assert.Equal(BalanceReport.Clock(was), firstUpgrade[3]);
        Assert.NotEqual(firstUpgrade[3], firstUpgrade[4]);
        Assert.Equal("moved", firstUpgrade[^1]);
        string[] idleLevel = rows.Single(r => r[0] == "egypt" && r[1] == "idle" && r[2] == "First level-up");
        Assert.Equal((idleLevel[3], ""), (idleLevel[4], idleLevel[^1])); // the idle player buys nothing: its first level-up does not move

        foreach (string src in document.QuerySelectorAll("img").Select(i => i.GetAttribute("src")!))
        {
            using SKBitmap bitmap = SKBitmap.Decode(Path.Combine(dir, src));
            Assert.True(InkFraction(bitmap) > 0.02, $"{src} is nearly blank");
        }

        // The browser part comes last so that the table and plot checks above have already run
        // where chromium is absent and the test ends as skipped.
        string? chromium = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Assert.False(ci && chromium is null, "CI must render the page, but chromium is not installed");
        Skip.If(chromium is null, "chromium is not installed (bash .ci/run installs it)");
        using SKBitmap page = SKBitmap.Decode(Shoot(chromium!, Path.Combine(dir, ReportComparison.HtmlFile), "compare.png"));
        using var lower = new SKBitmap();
        // Looks at the bottom third, where the curves are expected: in a 1400-pixel-high shot that
        // is from row 933 down.
        Assert.True(page.ExtractSubset(lower, new SKRectI(0, page.Height * 2 / 3, page.Width, page.Height)));
        Assert.True(InkFraction(lower) > 0.02, "the overlaid curves were drawn on the page");
    }

    /// <summary>A headless chromium's screenshot of a page, saved under the fixture's folder.</summary>
    private string Shoot(string chromium, string page, string name)
    {
        string shot = Path.Combine(_fixture.Root, name);
        // Redirecting the streams requires UseShellExecute to be false. Arguments are added one by
        // one to ArgumentList, which does the quoting, so paths with spaces stay whole.
        var start = new ProcessStartInfo(chromium) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each screenshot name gets its own profile folder, so two browser tests do not contend
        // for one profile. The page is passed as an absolute file URI.
        foreach (string a in new[]
        {
            "--headless", "--no-sandbox", "--disable-gpu", "--hide-scrollbars", "--window-size=1100,1400",
            "--user-data-dir=" + Path.Combine(_fixture.Root, "chromium-" + name), "--screenshot=" + shot,
            new Uri(page).AbsoluteUri,
        })
        {
            start.ArgumentList.Add(a);
        }

        using Process process = Process.Start(start)!;
        // Stderr is read in the background while stdout is drained below. Reading one to its end
        // first could hang both processes once the other pipe's buffer is full.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "chromium finished");
        Assert.True(File.Exists(shot), "chromium wrote its screenshot: " + errors.Result);
        return shot;
    }

    /// <summary>
    /// Finds the single run of a player; Single throws if there is none or more than one, so the
    /// report must hold one location's run per player. The clone is needed because the document is
    /// disposed on return, and an element still tied to it could no longer be read.
    /// </summary>
    private static JsonElement Run(string reportJson, string player)
    {
        using JsonDocument doc = JsonDocument.Parse(reportJson);
        return doc.RootElement.GetProperty("runs").EnumerateArray().Single(r => r.GetProperty("player").GetString() == player).Clone();
    }

    /// <summary>Share of pixels that are not near-white.</summary>
    private static double InkFraction(SKBitmap bitmap)
    {
        long ink = 0;
        // Looks at every second pixel in both directions, about a quarter of the image, which is
        // enough for a share and spares slow GetPixel calls.
        for (int y = 0; y < bitmap.Height; y += 2)
        {
            for (int x = 0; x < bitmap.Width; x += 2)
            {
                SKColor c = bitmap.GetPixel(x, y);
                // One channel below 200 is enough, so pure red (255, 0, 0) counts as ink while a
                // pale grey of 230 does not.
                if (c.Red < 200 || c.Green < 200 || c.Blue < 200)
                {
                    ink++;
                }
            }
        }

        // Divides by the number of pixels sampled, rounding odd sizes up: a height of 5 visits
        // rows 0, 2 and 4, and (5 + 1) / 2 = 3. An empty bitmap gives 0 / 0.0, which is NaN and
        // fails the callers' greater-than checks.
        return ink / (double)((bitmap.Height + 1) / 2 * ((bitmap.Width + 1) / 2));
    }

    /// <summary>
    /// Copies a folder tree by its files, so empty folders are left out. The target must not hold
    /// any of the files yet, as File.Copy throws instead of overwriting.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the parent is made first; CreateDirectory does
            // nothing if it already exists.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
