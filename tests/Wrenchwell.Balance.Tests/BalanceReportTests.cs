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
    private readonly ReportFixture _fixture;

    public BalanceReportTests(ReportFixture fixture) => _fixture = fixture;

    [Theory]
    [InlineData("idle")]
    [InlineData("greedy")]
    [InlineData("casual")]
    public void The_figures_of_each_run_are_those_of_a_simulate_run_of_the_same_settings(string player)
    {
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
        Assert.Equal(totals.GetProperty("coinsSpent").GetInt64(), purchases.Sum(p => (long)p.GetProperty("price").GetUInt64()));
        JsonElement samples = run.GetProperty("samples");
        Assert.Equal((ReportFixture.Seconds / 30) + 1, samples.GetArrayLength());
        Assert.Equal(s.GetProperty("end").GetProperty("coins").GetUInt64(), samples[samples.GetArrayLength() - 1].GetProperty("coins").GetUInt64());
        if (player == "idle")
        {
            Assert.Empty(purchases);
        }
        else
        {
            Assert.NotEmpty(purchases);
            Assert.True(run.GetProperty("milestones").GetProperty("firstLevelUp").ValueKind == JsonValueKind.Number, "a level-up within six minutes");
        }
    }

    [Fact]
    public void The_same_tables_and_seed_give_the_same_report_json_byte_for_byte()
    {
        string again = _fixture.Report("again", []);
        Assert.Equal(_fixture.FirstJson, File.ReadAllText(Path.Combine(again, ReportWriter.JsonFile)));
    }

    [Fact]
    public void A_tripled_first_price_moves_the_first_upgrade_later()
    {
        string content = Path.Combine(_fixture.Root, "content");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Content"), content);
        string egypt = Path.Combine(content, "locations", "egypt.json");
        JsonNode table = JsonNode.Parse(File.ReadAllText(egypt))!;
        var firstPrices = new List<ulong>();
        foreach (string ladder in new[] { "speedLevels", "profitLevels", "workersLevels" })
        {
            JsonNode first = table["locationSettings"]![ladder]![0]!;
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
        Assert.True(now > was * 2, $"first upgrade at {now} s with tripled prices, {was} s before");
        Assert.Equal(firstPrices.Min() * 3, after.GetProperty("purchases")[0].GetProperty("price").GetUInt64());
    }

    [Fact]
    public void The_page_has_its_table_and_every_image_it_names_exists_and_is_not_blank()
    {
        string html = File.ReadAllText(Path.Combine(_fixture.FirstReport, ReportWriter.HtmlFile));
        var document = new HtmlParser().ParseDocument(html);
        Assert.Equal("Wrenchwell balance report", document.Title);
        Assert.Equal(3, document.QuerySelectorAll("table#figures tr").Length - 1);
        Assert.NotNull(document.QuerySelector("#warnings"));
        string[] images = document.QuerySelectorAll("img").Select(i => i.GetAttribute("src")!).ToArray();
        Assert.Contains("coins-egypt.png", images);
        Assert.Contains("earnings.png", images);
        foreach (string src in images)
        {
            string path = Path.Combine(_fixture.FirstReport, src);
            Assert.True(File.Exists(path), src);
            using SKBitmap bitmap = SKBitmap.Decode(path);
            Assert.NotNull(bitmap);
            Assert.Equal((ReportWriter.Width, ReportWriter.Height), (bitmap.Width, bitmap.Height));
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
        Skip.If(chromium is null, "chromium is not installed (bash .ci/run installs it)");
        string shot = Path.Combine(_fixture.Root, "page.png");
        var start = new ProcessStartInfo(chromium!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[]
        {
            "--headless", "--no-sandbox", "--disable-gpu", "--hide-scrollbars", "--window-size=1100,1400",
            "--user-data-dir=" + Path.Combine(_fixture.Root, "chromium"), "--screenshot=" + shot,
            new Uri(Path.Combine(_fixture.FirstReport, ReportWriter.HtmlFile)).AbsoluteUri,
        })
        {
            start.ArgumentList.Add(a);
        }

        using Process process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "chromium finished");
        Assert.True(File.Exists(shot), "chromium wrote its screenshot: " + errors.Result);
        using SKBitmap page = SKBitmap.Decode(shot);

        // The first plot sits below the table; drawn, it fills the lower part of the page with lines and text.
        using var lower = new SKBitmap();
        Assert.True(page.ExtractSubset(lower, new SKRectI(0, page.Height / 2, page.Width, page.Height)));
        Assert.True(InkFraction(lower) > 0.02, "the plots were drawn on the page");
    }

    private static JsonElement Run(string reportJson, string player)
    {
        using JsonDocument doc = JsonDocument.Parse(reportJson);
        return doc.RootElement.GetProperty("runs").EnumerateArray().Single(r => r.GetProperty("player").GetString() == player).Clone();
    }

    /// <summary>Share of pixels that are not near-white.</summary>
    private static double InkFraction(SKBitmap bitmap)
    {
        long ink = 0;
        for (int y = 0; y < bitmap.Height; y += 2)
        {
            for (int x = 0; x < bitmap.Width; x += 2)
            {
                SKColor c = bitmap.GetPixel(x, y);
                if (c.Red < 200 || c.Green < 200 || c.Blue < 200)
                {
                    ink++;
                }
            }
        }

        return ink / (double)((bitmap.Height + 1) / 2 * ((bitmap.Width + 1) / 2));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
