using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using ScottPlot;

namespace Wrenchwell.Balance;

/// <summary>One figure of two reports side by side.</summary>
/// <param name="Location">The location (or "journey").</param>
/// <param name="Player">The player model (or the journey's location).</param>
/// <param name="Figure">The figure's name as the report's table names it.</param>
/// <param name="Old">The old report's value; null when it did not happen there (or the row is new).</param>
/// <param name="New">The new report's value; null likewise.</param>
/// <param name="IsTime">Game seconds (shown as h:mm:ss) rather than a count or coins.</param>
public sealed record ComparedFigure(string Location, string Player, string Figure, double? Old, double? New, bool IsTime)
{
    /// <summary>The relative change (0.25 is 25 % more); null when one side is missing or the old one is 0.</summary>
    public double? Change => Old is double o && New is double n && o != 0 ? (n - o) / Math.Abs(o) : null;

    /// <summary>A figure has moved when it changed by more than <see cref="ReportComparison.MovedShare"/>, or happened in one report only.</summary>
    public bool Moved => (Old is null) != (New is null) || (Change is double c && Math.Abs(c) > ReportComparison.MovedShare) || (Old == 0 && New is double n && n != 0);
}

/// <summary>
/// <c>wrenchwell balance --compare OLD_DIR</c> and <c>wrenchwell balance diff OLD_DIR NEW_DIR</c>: two reports'
/// figures side by side with the moved ones marked, their coin curves overlaid (old dashed, new solid), and one line
/// saying what moved most. Written as compare.html with its pictures beside it.
/// </summary>
public static class ReportComparison
{
    public const string HtmlFile = "compare.html";

    /// <summary>A figure that changed by more than this share is marked as moved.</summary>
    public const double MovedShare = 0.05;

    private static readonly (string Name, bool IsTime, Func<FigureRow, double?> Value)[] FigureColumns =
    [
        ("First upgrade", true, static f => f.FirstUpgrade),
        ("First level-up", true, static f => f.FirstLevelUp),
        ("First new car model", true, static f => f.FirstNewCarModel),
        ("Landmark finished", true, static f => f.FirstLocationFinished),
        ("Longest wait between purchases", true, static f => f.LongestWaitBetweenPurchases),
        ("Upgrades bought", false, static f => f.UpgradesBought),
        ("Coins from the floor", false, static f => f.FloorCoins),
        ("Coins from rewards", false, static f => f.RewardCoins),
    ];

    /// <summary>Reads DIR/report.json.</summary>
    /// <exception cref="IOException">The folder holds no readable report.</exception>
    public static BalanceReport Read(string dir)
    {
        string path = Path.Combine(dir, ReportWriter.JsonFile);
        if (!File.Exists(path))
        {
            throw new IOException($"There is no balance report in '{dir}' (no {ReportWriter.JsonFile}).");
        }

        try
        {
            return JsonSerializer.Deserialize<BalanceReport>(File.ReadAllText(path), ReportWriter.Json)
                ?? throw new IOException($"{path} holds no report.");
        }
        catch (JsonException e)
        {
            throw new IOException($"{path} is not a balance report: {e.Message}", e);
        }
    }

    /// <summary>Every figure of either report, paired by location, player and figure, in the new report's order.</summary>
    public static List<ComparedFigure> Compare(BalanceReport old, BalanceReport now)
    {
        ArgumentNullException.ThrowIfNull(old);
        ArgumentNullException.ThrowIfNull(now);
        var rows = new List<ComparedFigure>();
        var keys = now.Figures.Select(static f => (f.Location, f.Player))
            .Concat(old.Figures.Select(static f => (f.Location, f.Player))).Distinct().ToList();
        foreach ((string location, string player) in keys)
        {
            FigureRow? a = old.Figures.FirstOrDefault(f => f.Location == location && f.Player == player);
            FigureRow? b = now.Figures.FirstOrDefault(f => f.Location == location && f.Player == player);
            foreach ((string name, bool isTime, Func<FigureRow, double?> value) in FigureColumns)
            {
                rows.Add(new ComparedFigure(location, player, name, a is null ? null : value(a), b is null ? null : value(b), isTime));
            }
        }

        foreach (string location in now.Journey.Select(static j => j.Location).Concat(old.Journey.Select(static j => j.Location)).Distinct())
        {
            JourneyRow? a = old.Journey.FirstOrDefault(j => j.Location == location);
            JourneyRow? b = now.Journey.FirstOrDefault(j => j.Location == location);
            rows.Add(new ComparedFigure("journey", location, "Landmark finished after (time at the location)", a?.LandmarkSeconds, b?.LandmarkSeconds, true));
        }

        return rows;
    }

    /// <summary>One line on what moved most: the largest relative change, or a figure that happened in one report only.</summary>
    public static string Summary(IReadOnlyList<ComparedFigure> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        List<ComparedFigure> moved = rows.Where(static r => r.Moved).ToList();
        if (moved.Count == 0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"Nothing moved by more than {MovedShare:0%}: {rows.Count} figures compared.");
        }

        ComparedFigure most = moved.OrderByDescending(static r => r.Change is double c ? Math.Abs(c) : double.PositiveInfinity).First();
        string what = $"{most.Figure}, {most.Location} {most.Player}";
        string how = most.Change is double change
            ? string.Create(CultureInfo.InvariantCulture, $"{Show(most, most.Old)} → {Show(most, most.New)} ({change:+0.#%;-0.#%})")
            : $"{Show(most, most.Old)} → {Show(most, most.New)}";
        return string.Create(CultureInfo.InvariantCulture, $"Moved most: {what}: {how}. {moved.Count} of {rows.Count} figures moved by more than {MovedShare:0%}.");
    }

    /// <summary>Writes compare.html and its pictures into <paramref name="dir"/>; returns the page's path.</summary>
    public static string Write(BalanceReport old, BalanceReport now, string oldName, string newName, string dir)
    {
        Directory.CreateDirectory(dir);
        List<ComparedFigure> rows = Compare(old, now);
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n<title>Wrenchwell balance comparison</title>\n");
        html.Append("<style>body{font-family:sans-serif;margin:2em;max-width:1000px}table{border-collapse:collapse}"
            + "td,th{border:1px solid #bbb;padding:4px 8px;text-align:right}th{background:#eee}td:nth-child(-n+3),th:nth-child(-n+3){text-align:left}"
            + "tr.moved td{background:#fff3c4}tr.moved td:last-child{font-weight:bold}img{max-width:100%;border:1px solid #ddd;margin:6px 0}.warning{color:#a00;font-weight:bold}</style>\n</head>\n<body>\n");
        html.Append("<h1>Wrenchwell balance comparison</h1>\n");
        html.Append(CultureInfo.InvariantCulture, $"<p>Old: {Esc(oldName)}. New: {Esc(newName)}. A figure is marked when it moved by more than {MovedShare:0%} or happened in one report only; a dash means it did not happen within the run.</p>\n");
        if (old.Hours != now.Hours || old.Seed != now.Seed || old.JourneyHours != now.JourneyHours)
        {
            html.Append(CultureInfo.InvariantCulture,
                $"<p class=\"warning\" id=\"settings-differ\">The two reports ran differently: old {Esc(BalanceReport.HoursText(old.Hours))} a run, seed {old.Seed}, journey {Esc(BalanceReport.HoursText(old.JourneyHours))}; new {Esc(BalanceReport.HoursText(now.Hours))}, seed {now.Seed}, journey {Esc(BalanceReport.HoursText(now.JourneyHours))}. Figures that depend on the run's length are not comparable.</p>\n");
        }

        html.Append(CultureInfo.InvariantCulture, $"<p id=\"summary\"><strong>{Esc(Summary(rows))}</strong></p>\n");
        html.Append("<table id=\"compared\">\n<tr><th>Location</th><th>Player</th><th>Figure</th><th>Old</th><th>New</th><th>Change</th></tr>\n");
        foreach (ComparedFigure r in rows)
        {
            string change = r.Change is double c ? string.Create(CultureInfo.InvariantCulture, $"{c:+0.#%;-0.#%;0%}") : r.Moved ? "new or gone" : "";
            html.Append(CultureInfo.InvariantCulture,
                $"<tr{(r.Moved ? " class=\"moved\"" : "")}><td>{Esc(r.Location)}</td><td>{Esc(r.Player)}</td><td>{Esc(r.Figure)}</td><td>{Esc(Show(r, r.Old))}</td><td>{Esc(Show(r, r.New))}</td><td>{Esc(change)}</td></tr>\n");
        }

        html.Append("</table>\n");
        foreach (string location in now.Locations.Union(old.Locations))
        {
            string file = $"compare-coins-{location}.png";
            ReportWriter.Picture(dir, file, $"Coins in hand over game time, {location}: old dashed, new solid", plot => CoinsOverlay(plot, old, now, location));
            html.Append(CultureInfo.InvariantCulture, $"<figure><img src=\"{Esc(file)}\" alt=\"Coins in hand over game time at {Esc(location)}, old and new\" width=\"{ReportWriter.Width}\" height=\"{ReportWriter.Height}\">");
            html.Append("<figcaption>Each player model in its own colour; where the solid line runs left of the dashed one, the new tables get there sooner.</figcaption></figure>\n");
        }

        html.Append("</body>\n</html>\n");
        string path = Path.Combine(dir, HtmlFile);
        ReportWriter.WriteFile(path, html.ToString());
        return path;
    }

    private static void CoinsOverlay(Plot plot, BalanceReport old, BalanceReport now, string location)
    {
        foreach ((BalanceReport report, bool isNew) in new[] { (old, false), (now, true) })
        {
            foreach (RunRecord run in report.Runs.Where(r => r.LocationName == location))
            {
                Sample[] here = run.Samples.TakeWhile(s => s.Location == run.Location).ToArray();
                var line = plot.Add.ScatterLine(
                    here.Select(static s => s.Time / 60).ToArray(),
                    here.Select(static s => Math.Log10(Math.Max(1, (double)s.Coins))).ToArray(),
                    ReportWriter.PlayerColor(now.Players.Union(old.Players).ToList(), run.Player));
                line.LegendText = $"{run.Player}, {(isNew ? "new" : "old")}";
                line.LineWidth = 2;
                line.LinePattern = isNew ? LinePattern.Solid : LinePattern.Dashed;
            }
        }

        plot.XLabel("game time (minutes)");
        plot.YLabel($"coins in hand at {location} (log scale)");
        ReportWriter.LogCoinAxis(plot);
        plot.ShowLegend(Alignment.UpperLeft);
        ReportWriter.StartAtZero(plot);
    }

    private static string Show(ComparedFigure row, double? value) => value switch
    {
        null => "–",
        double v when row.IsTime => BalanceReport.Clock(v),
        double v => ReportWriter.Money(v),
    };

    private static string Esc(string text) => WebUtility.HtmlEncode(text);
}
