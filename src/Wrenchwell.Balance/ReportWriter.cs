/*
 * Turns a finished balance report into a folder holding its JSON form, PNG plots and one HTML page
 * that shows them. Write is the entry point: it saves the JSON, then builds the page in a
 * StringBuilder that the section and table helpers append to in page order, and saves the page
 * last, once the pictures it refers to exist. Each plot goes through Figure, which has Picture
 * create, title, draw and save the image before the tag and caption are appended. The drawing
 * methods only fill the Plot they are handed and read the report. The font is looked up once and
 * then shared by the pictures through a process-wide ScottPlot default.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using ScottPlot;
using Wrenchwell.Core;

namespace Wrenchwell.Balance;

/// <summary>Writes a report: report.json, the PNG plots and report.html that shows them.</summary>
public static class ReportWriter
{
    public const string JsonFile = "report.json";
    public const string HtmlFile = "report.html";

    /// <summary>
    /// Used both as the pixel size of each rendered PNG and as the size attributes of its img tag,
    /// so the page shows pictures at the size they were drawn.
    /// </summary>
    public const int Width = 960;
    public const int Height = 480;

    /// <summary>The one JSON form of records and reports: indented, camelCase, nulls kept so every figure is named.</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>
    /// Indexed by a player's place in the report's player list, modulo the array's length. With six
    /// colours a seventh player gets index 6 % 6 = 0 and shares the first grey, and a player
    /// missing from the list also counts as place 0.
    /// </summary>
    private static readonly string[] PlayerColors = ["#7f7f7f", "#d62728", "#1f77b4", "#2ca02c", "#9467bd", "#ff7f0e"];
    /// <summary>
    /// The names are compared exactly with Purchase.Ladder in LadderPoints, so a purchase on a
    /// ladder not listed here gets no dot. The order here is the order of drawing and of the
    /// legend.
    /// </summary>
    private static readonly (string Ladder, string Color)[] Ladders = [("speed", "#1f77b4"), ("profit", "#2ca02c"), ("workers", "#d62728")];

    /// <summary>Writes everything into <paramref name="dir"/> and returns the path of report.html.</summary>
    public static string Write(BalanceReport report, string dir)
    {
        // Checked before the folder is created, so a null report leaves nothing on disk.
        ArgumentNullException.ThrowIfNull(report);
        Directory.CreateDirectory(dir);
        // Saved before any drawing, so the figures are on disk even if a plot fails later. With
        // these options the serializer throws on a NaN or infinite number, which would end the
        // whole write here.
        WriteFile(Path.Combine(dir, JsonFile), JsonSerializer.Serialize(report, Json) + "\n");
        var html = new StringBuilder();
        Head(html, report);
        foreach (string location in report.Locations)
        {
            // One location's runs, in report order, shared by the drawing callbacks below. Names
            // are compared exactly, so a run whose LocationName is not in report.Locations gets no
            // section.
            List<RunRecord> runs = report.Runs.Where(r => r.LocationName == location).ToList();
            // The culture is fixed so numbers in the page keep a decimal point on any machine. The
            // location is HTML-encoded here but goes into the picture file names below as it
            // stands, so it has to be valid in a file name.
            html.Append(CultureInfo.InvariantCulture, $"<section id=\"location-{Esc(location)}\">\n<h2>{Esc(location)}</h2>\n");
            Figure(html, dir, $"coins-{location}.png", $"Coins in hand over game time, {location}",
                "One line per player model; each step down is a purchase. A long flat stretch near the top is a player saving up for something far away.",
                p => CoinsPlot(p, report, runs, location));
            Figure(html, dir, $"levels-{location}.png", $"Location level and player level over game time, {location}",
                "Solid: the location's level; dashed: the player level, which adds up every location. A dotted line marks where a player travelled on.",
                p => LevelsPlot(p, report, runs, location));
            // ActiveRun prefers the greedy run even when it bought nothing, so the purchase count
            // is still checked before the two plots, which would otherwise have no dots to show.
            RunRecord? active = ActiveRun(runs);
            if (active is not null && active.Purchases.Count > 0)
            {
                Figure(html, dir, $"upgrades-{location}.png", $"Upgrade levels first bought by the {active.Player} player, {location}",
                    "Each dot is one purchase: when it was made and the level it reached. Gaps along a ladder are where the player bought the others.",
                    p => UpgradesPlot(p, active, location));
                Figure(html, dir, $"payback-{location}.png", $"Payback (price / coins per second added) of each purchase of the {active.Player} player, {location}",
                    "How long each purchase takes to earn its price back. Rising dots are a ladder getting dearer than what it adds.",
                    p => PaybackPlot(p, active, location));
            }

            html.Append("</section>\n");
        }

        html.Append("<section id=\"journey\">\n<h2>The journey</h2>\n");
        // The journey section always shows journey.png, drawn in one of two ways: the bars of the
        // dedicated journey run if there is one, else a plot put together from the ordinary runs.
        if (report.JourneyRun is not null)
        {
            JourneyTable(html, report);
            Figure(html, dir, "journey.png", "Game time to unlock each location and finish each landmark (greedy journey)",
                "Each bar runs from entering a location to finishing its landmark; the label is the time spent there.",
                p => JourneyGantt(p, report));
        }
        else
        {
            // The same condition JourneyPlot uses to pick its run. It has to stay equal to that
            // filter, because JourneyPlot takes the first match when this is true and would throw
            // if there were none.
            bool travelled = report.Runs.Any(r => r.Milestones.LocationsEntered.Count > 0 || r.Milestones.LandmarksFinished.Count > 0);
            html.Append(travelled
                ? "<p>No journey run (--journey-hours 0). Game time at which each location was entered and each landmark finished, by the players who travelled within their runs.</p>\n"
                : "<p>No journey run (--journey-hours 0), and no player unlocked a further location in these runs; the plot shows each location's first milestones instead.</p>\n");
            Figure(html, dir, "journey.png", travelled ? "Game time to unlock each location and finish each landmark" : "Game time to each location's first milestones",
                "The height of each bar is the game time at which the step happened.",
                p => JourneyPlot(p, report, travelled));
        }

        html.Append("</section>\n<section id=\"earnings\">\n<h2>Idle against active play</h2>\n");
        Figure(html, dir, "earnings.png", "Where the coins came from: idle against active play, all locations together",
                "Stacked bars per player model on a log scale, so the idle player's small bar stays visible; the label above each bar is its total.",
                p => EarningsPlot(p, report));
        EarningsTable(html, report);
        IdleTable(html, report);
        DailyTable(html, report);
        GoalsTable(html, report);
        html.Append("</section>\n</body>\n</html>\n");
        // The page goes last: a failure in any earlier picture or table throws before this point,
        // so a page already in the folder is not replaced by one with missing pictures.
        string path = Path.Combine(dir, HtmlFile);
        WriteFile(path, html.ToString());
        return path;
    }

    /// <summary>A report file replaced whole, never written through a link or into a pipe in its place.</summary>
    internal static void WriteFile(string path, string text) => Wrenchwell.Engine.RegularFile.ReplaceDurably(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>The greedy run if there is one, else the first run that bought anything.</summary>
    private static RunRecord? ActiveRun(List<RunRecord> runs) =>
        runs.FirstOrDefault(r => r.Player == "greedy") ?? runs.FirstOrDefault(r => r.Purchases.Count > 0);

    /// <summary>
    /// Opens the html and body elements that Write closes at its end, and adds the summary section:
    /// the run settings, one table row per figure and the warnings.
    /// </summary>
    private static void Head(StringBuilder html, BalanceReport report)
    {
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n<title>Wrenchwell balance report</title>\n");
        html.Append("<style>body{font-family:sans-serif;margin:2em;max-width:1000px}table{border-collapse:collapse}"
            + "td,th{border:1px solid #bbb;padding:4px 8px;text-align:right}th{background:#eee}td:first-child,td:nth-child(2){text-align:left}"
            + ".warning{color:#a00;font-weight:bold}img{max-width:100%;border:1px solid #ddd;margin:6px 0}</style>\n</head>\n<body>\n");
        html.Append("<h1>Wrenchwell balance report</h1>\n");
        html.Append(CultureInfo.InvariantCulture,
            $"<p>{Esc(BalanceReport.CountText(report.Runs.Count, "run", "runs"))} of {Esc(BalanceReport.HoursText(report.Hours))} each; players {Esc(string.Join(", ", report.Players))}; seed {report.Seed}. Times are game time (h:mm:ss) from the moment the workshop opens; a dash means it did not happen within the run.</p>\n");
        html.Append("<section id=\"summary\">\n<h2>Figures to watch</h2>\n<table id=\"figures\">\n<tr><th>Location</th><th>Player</th><th>First upgrade</th><th>First level-up</th>"
            + "<th>First new car model</th><th>Landmark finished</th><th>Longest wait between purchases</th><th>Upgrades bought</th><th>Coins from the floor</th><th>Coins from rewards</th></tr>\n");
        foreach (FigureRow f in report.Figures)
        {
            html.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{Esc(f.Location)}</td><td>{Esc(f.Player)}</td><td>{Time(f.FirstUpgrade)}</td><td>{Time(f.FirstLevelUp)}</td><td>{Time(f.FirstNewCarModel)}</td>"
                + $"<td>{Time(f.FirstLocationFinished)}</td><td>{Time(f.LongestWaitBetweenPurchases)}</td><td>{f.UpgradesBought}</td><td>{Esc(Money(f.FloorCoins))}</td><td>{Esc(Money(f.RewardCoins))}</td></tr>\n");
        }

        html.Append("</table>\n");
        // Either branch gives its element the id "warnings", a paragraph when there are none and a
        // list otherwise, so that id is on the page in both cases.
        if (report.Warnings.Count == 0)
        {
            html.Append(CultureInfo.InvariantCulture, $"<p id=\"warnings\">No stalls: no greedy player waited longer than {report.StallMinutes:0.##} game minutes for its next purchase.</p>\n");
        }
        else
        {
            html.Append("<ul id=\"warnings\">\n");
            foreach (string w in report.Warnings)
            {
                html.Append(CultureInfo.InvariantCulture, $"<li class=\"warning\">{Esc(w)}</li>\n");
            }

            html.Append("</ul>\n");
        }

        html.Append("</section>\n");
    }

    /// <summary>
    /// Only null becomes a dash. An event at second 0 did happen and is shown as a clock time.
    /// </summary>
    private static string Time(double? seconds) => seconds is double s ? BalanceReport.Clock(s) : "–";

    /// <summary>
    /// Rounds to whole coins and clamps before the cast, since a negative or too large double has
    /// no valid ulong value. The cap of 1e19 lies below the ulong maximum of about 1.8e19. So 0.4
    /// is shown as 0 coins, -3 also as 0, and 1e25 as 1e19.
    /// </summary>
    internal static string Money(double coins) => NiceCurrencyFormat.GetValue((ulong)Math.Clamp(Math.Round(coins), 0, 1e19), 2);

    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands, so the result fits both in element
    /// text and inside the double-quoted attributes used here.
    /// </summary>
    private static string Esc(string text) => WebUtility.HtmlEncode(text);

    /// <summary>Sans-serif font files looked for (regular, bold), so the pictures' titles and labels match the page's face.</summary>
    private static readonly (string Regular, string Bold)[] SansFiles =
    [
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("arial.ttf", "arialbd.ttf"),
    ];

    /// <summary>
    /// Searched in this order for each font file. Folders of other systems are simply absent and
    /// get filtered out in FindFont.
    /// </summary>
    private static readonly string[] FontFolders = ["/usr/share/fonts", "/usr/local/share/fonts", @"C:\Windows\Fonts", "/Library/Fonts", "/System/Library/Fonts"];

    /// <summary>
    /// The face the pictures use: a sans-serif file found on the system, registered by file, since the plotting
    /// library's own lookup by name falls back to a serif face where it cannot ask the system; its default otherwise.
    /// </summary>
    private static readonly Lazy<string> SansFace = new(() =>
    {
        // The font order outranks the folder order: the first pair is looked for in every folder
        // before the second pair is tried. Being inside a Lazy, the search over the disk runs on
        // the first picture and its result is reused for the rest.
        foreach ((string regular, string bold) in SansFiles)
        {
            if (FindFont(regular) is string path)
            {
                const string Name = "Report Sans";
                Fonts.AddFontFile(Name, path, bold: false, italic: false);
                // Both weights are registered under one name. If the bold file is missing the
                // regular one stands in for it, so a bold label keeps the same face instead of
                // falling back to another.
                Fonts.AddFontFile(Name, FindFont(bold) ?? path, bold: true, italic: false);
                return Name;
            }
        }

        // Reached only when none of the regular files was found; a bold file on its own is not
        // enough.
        return Fonts.Sans;
    });

    /// <summary>
    /// Returns the full path of the first match, or null when no folder holds the file, which the
    /// caller takes as a sign to try the next pair.
    /// </summary>
    private static string? FindFont(string file)
    {
        foreach (string folder in FontFolders.Where(Directory.Exists))
        {
            try
            {
                // EnumerateFiles is lazy, so FirstOrDefault ends the walk at the first hit. Case
                // is ignored because the same font may be installed as Arial.ttf or arial.ttf, and
                // the depth limit keeps the walk of a large font tree short.
                string? found = Directory.EnumerateFiles(folder, file, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, MatchCasing = MatchCasing.CaseInsensitive, IgnoreInaccessible = true }).FirstOrDefault();
                if (found is not null)
                {
                    return found;
                }
            }
            catch (IOException)
            {
            }
        }

        return null;
    }

    /// <summary>A picture with its title drawn in, and under it on the page a caption saying how to read it.</summary>
    private static void Figure(StringBuilder html, string dir, string file, string title, string howToRead, Action<Plot> draw)
    {
        // The picture is saved before its tag is appended, so the page text never names a file
        // that failed to draw.
        Picture(dir, file, title, draw);
        html.Append(CultureInfo.InvariantCulture, $"<figure><img src=\"{Esc(file)}\" alt=\"{Esc(title)}\" width=\"{Width}\" height=\"{Height}\"><figcaption>{Esc(howToRead)}</figcaption></figure>\n");
    }

    /// <summary>Draws one picture in the page's face and saves it as <paramref name="file"/>.</summary>
    internal static void Picture(string dir, string file, string title, Action<Plot> draw)
    {
        // Set before the Plot is created so that labels made from here on start with this face. It
        // is a static of the library and so also affects plots made elsewhere in the process.
        Fonts.Default = SansFace.Value;
        var plot = new Plot();
        // Comes before the callback, which can therefore still replace the title.
        plot.Title(title);
        draw(plot);
        // Comes after the callback so that the axis labels, the legend and what the callback added
        // are in place when the face is applied to the plot.
        plot.Font.Set(SansFace.Value);
        Wrenchwell.Engine.RegularFile.ReplaceDurably(Path.Combine(dir, file), plot.GetImageBytes(Width, Height, ImageFormat.Png));
    }

    /// <summary>The left axis of a plot of log10(coins): whole powers of ten named as coins.</summary>
    internal static void LogCoinAxis(Plot plot) =>
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Money(Math.Pow(10, y)),
        };

    /// <summary>Time axes start where the run starts: no room left of 0 for negative minutes.</summary>
    internal static void StartAtZero(Plot plot)
    {
        // The limits must be computed from the data before they can be read back, so this has to
        // run after the series are added. Only the horizontal range is then changed; the vertical
        // one stays as scaled.
        plot.Axes.AutoScale();
        AxisLimits limits = plot.Axes.GetLimits();
        // The tiny minimum keeps the axis from having zero or negative width when no data lies
        // right of 0, as when the only sample is at time 0.
        plot.Axes.SetLimitsX(0, Math.Max(limits.Right, 1e-6));
    }

    private static Color PlayerColor(BalanceReport report, string player) => PlayerColor(report.Players, player);

    /// <summary>The colour of a player model, by its place among <paramref name="players"/>.</summary>
    internal static Color PlayerColor(IReadOnlyList<string> players, string player) =>
        Color.FromHex(PlayerColors[Math.Max(0, players.ToList().IndexOf(player)) % PlayerColors.Length]);

    private static void CoinsPlot(Plot plot, BalanceReport report, List<RunRecord> runs, string location)
    {
        foreach (RunRecord run in runs)
        {
            // Here stops at the first sample taken elsewhere instead of filtering, so a player who
            // later came back would not have a line drawn across the gap.
            Sample[] here = Here(run);
            double[] xs = here.Select(s => s.Time / 60).ToArray();
            // The data itself is put on a log scale, since the axis is linear. The minimum of 1
            // avoids log10(0), which is minus infinity: 0 coins and 1 coin are both drawn at 0,
            // and 1000 coins at 3.
            double[] ys = here.Select(s => Math.Log10(Math.Max(1, (double)s.Coins))).ToArray();
            var line = plot.Add.ScatterLine(xs, ys, PlayerColor(report, run.Player));
            line.LegendText = run.Player;
            line.LineWidth = 2;
            MarkDeparture(plot, report, run);
        }

        plot.XLabel("game time (minutes)");
        plot.YLabel($"coins in hand at {location} (log scale)");
        StartAtZero(plot);
        // Turns the log10 heights back into amounts for the tick labels: a tick at 3 is labelled
        // with Money(1000). Without it the axis would show bare exponents.
        LogCoinAxis(plot);
        plot.ShowLegend(Alignment.UpperLeft);
    }

    private static void LevelsPlot(Plot plot, BalanceReport report, List<RunRecord> runs, string location)
    {
        // Each run adds two lines over the same times in the same colour, so only the dash pattern
        // and the legend tell the location level from the player level.
        foreach (RunRecord run in runs)
        {
            Sample[] here = Here(run);
            double[] xs = here.Select(s => s.Time / 60).ToArray();
            var level = plot.Add.ScatterLine(xs, here.Select(s => (double)s.LocationLevel).ToArray(), PlayerColor(report, run.Player));
            level.LegendText = $"{run.Player}: location level";
            level.LineWidth = 2;
            var player = plot.Add.ScatterLine(xs, here.Select(s => (double)s.PlayerLevel).ToArray(), PlayerColor(report, run.Player));
            player.LegendText = $"{run.Player}: player level";
            player.LinePattern = LinePattern.Dashed;
            player.LineWidth = 2;
            MarkDeparture(plot, report, run);
        }

        plot.XLabel("game time (minutes)");
        plot.YLabel($"level at {location}");
        plot.ShowLegend(Alignment.UpperLeft);
        StartAtZero(plot);
    }

    /// <summary>The samples taken at the run's own location (a player who travels on leaves the plot).</summary>
    private static Sample[] Here(RunRecord run) => run.Samples.TakeWhile(s => s.Location == run.Location).ToArray();

    /// <summary>A dotted line where the player left the run's location for the next one.</summary>
    private static void MarkDeparture(Plot plot, BalanceReport report, RunRecord run)
    {
        // A run that stayed at its own location has nothing to mark and gets no legend entry
        // either.
        if (run.Milestones.LocationsEntered.Count == 0)
        {
            return;
        }

        // Only the first entry matters: entering the next location is also the moment of leaving
        // this one. This relies on the list being in travel order and not holding the starting
        // location.
        JourneyStep next = run.Milestones.LocationsEntered[0];
        var line = plot.Add.VerticalLine(next.Time / 60, 1.5f, PlayerColor(report, run.Player), LinePattern.Dotted);
        line.LegendText = $"{run.Player} left for {next.LocationName} ({BalanceReport.Clock(next.Time)})";
    }

    private static void UpgradesPlot(Plot plot, RunRecord run, string location)
    {
        // Steps, because a level holds until the next purchase; a slanted line would suggest
        // levels in between that the player never had.
        LadderPoints(plot, run, p => p.Level, ConnectStyle.StepHorizontal);
        plot.XLabel("game time of the purchase (minutes)");
        plot.YLabel($"upgrade level reached at {location}");
        plot.ShowLegend(Alignment.UpperLeft);
        StartAtZero(plot);
    }

    private static void PaybackPlot(Plot plot, RunRecord run, string location)
    {
        // Seconds become minutes here. A purchase whose payback is null stays null after the
        // division and is left out by LadderPoints.
        LadderPoints(plot, run, p => p.PaybackSeconds / 60, ConnectStyle.Straight);
        plot.XLabel("game time of the purchase (minutes)");
        plot.YLabel("payback time (minutes)");
        plot.ShowLegend(Alignment.UpperRight);
        StartAtZero(plot);
    }

    /// <summary>
    /// One series of dots per ladder: the time of each purchase at the run's location against <paramref name="value"/>;
    /// a line in <paramref name="connect"/>'s style joins one purchase of a ladder to the next (levels as steps, paybacks as a trend).
    /// </summary>
    private static void LadderPoints(Plot plot, RunRecord run, Func<Purchase, double?> value, ConnectStyle connect)
    {
        foreach ((string ladder, string color) in Ladders)
        {
            // A run can go on to other locations, whose purchases would mix with these on the same
            // axes, so only those at the run's own location count. Null values are dropped here,
            // which is what lets the conversion below use Value without a check.
            Purchase[] bought = run.Purchases.Where(p => p.Ladder == ladder && p.Location == run.Location && value(p) is not null).ToArray();
            // A ladder with no dots is skipped entirely, so it does not appear in the legend.
            if (bought.Length == 0)
            {
                continue;
            }

            double[] xs = bought.Select(p => p.Time / 60).ToArray(), ys = bought.Select(p => value(p)!.Value).ToArray();
            var dots = plot.Add.Scatter(xs, ys, Color.FromHex(color));
            dots.ConnectStyle = connect;
            dots.LineWidth = 2;
            dots.LegendText = ladder;
            dots.MarkerSize = 8;
        }
    }

    /// <summary>
    /// Called only when there is a journey run. A location whose landmark was not finished keeps
    /// its row and shows a dash for the missing times.
    /// </summary>
    private static void JourneyTable(StringBuilder html, BalanceReport report)
    {
        html.Append(CultureInfo.InvariantCulture,
            $"<p>A greedy player starts a fresh game at the first location and plays {Esc(BalanceReport.HoursText(report.JourneyHours))}: it buys every ornament as soon as it can, finishes each landmark and travels on. Times from the start of the game.</p>\n");
        html.Append("<table id=\"journey-table\">\n<tr><th>Location</th><th>Unlocked and entered</th><th>Landmark finished</th><th>Time at the location to finish it</th></tr>\n");
        foreach (JourneyRow row in report.Journey)
        {
            html.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{Esc(row.Location)}</td><td>{Time(row.EnteredAt)}</td><td>{Time(row.LandmarkFinishedAt)}</td><td>{Time(row.LandmarkSeconds)}</td></tr>\n");
        }

        html.Append("</table>\n");
    }

    /// <summary>One bar per location of the journey, from entering it to finishing its landmark (to the end of the run when unfinished).</summary>
    private static void JourneyGantt(Plot plot, BalanceReport report)
    {
        var ticks = new List<Tick>();
        // In hours, while the rows hold seconds, hence the factor of 3600 where the two meet
        // below.
        double end = report.JourneyHours;
        for (int i = 0; i < report.Journey.Count; i++)
        {
            JourneyRow row = report.Journey[i];
            // Decides the bar's end, colour and label together. A finished row must also carry
            // LandmarkSeconds, since its value is read for the label without a check.
            bool finished = row.LandmarkFinishedAt is not null;
            // The axis is in hours. Entered at 7200 s and finished at 18000 s gives a bar from 2
            // to 5; with a 20 hour journey and no finish, the same bar runs from 2 to 20.
            double from = row.EnteredAt / 3600, to = (row.LandmarkFinishedAt ?? (end * 3600)) / 3600;
            plot.Add.Bar(new Bar
            {
                Position = i,
                ValueBase = from,
                Value = to,
                FillColor = Color.FromHex(finished ? "#2ca02c" : "#bbbbbb"),
                Label = finished ? BalanceReport.Clock(row.LandmarkSeconds!.Value) : "unfinished",
                Orientation = Orientation.Horizontal,
            });
            ticks.Add(new Tick(i, row.Location));
        }

        // Bars are coloured one by one, so the legend is built by hand. Its colours must match the
        // two used for the bars above; the grey entry is added only if some bar is grey.
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "at the location until its landmark was finished (label: h:mm:ss there)", FillColor = Color.FromHex("#2ca02c") });
        if (report.Journey.Any(r => r.LandmarkFinishedAt is null))
        {
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = "landmark not finished by the end of the run", FillColor = Color.FromHex("#bbbbbb") });
        }

        plot.ShowLegend(Alignment.LowerRight);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Left.MajorTickStyle.Length = 0;
        // Row 0 would otherwise be at the bottom; inverted, the journey reads from top to bottom.
        plot.Axes.InvertY();
        plot.XLabel("game time since the start of the game (hours)");
        plot.YLabel("location, in the order of the journey");
        plot.Axes.Margins(left: 0, right: 0.15);
        StartAtZero(plot);
        // Widens the range once more on the right so the labels after the longest bars are not cut
        // off: a right edge of 12 hours becomes 13.8. It has to follow StartAtZero, which would
        // scale the axis anew.
        AxisLimits gantt = plot.Axes.GetLimits();
        plot.Axes.SetLimitsX(0, gantt.Right * 1.15);
    }

    /// <summary>
    /// With travelled true it shows the steps of one run in time order, otherwise a group of first
    /// milestones per location. The caller must pass true only if some run entered a location or
    /// finished a landmark.
    /// </summary>
    private static void JourneyPlot(Plot plot, BalanceReport report, bool travelled)
    {
        var ticks = new List<Tick>();
        if (travelled)
        {
            // Takes the run that entered the most locations. The sort is stable, so between equal
            // runs the one earlier in the report wins.
            RunRecord run = report.Runs.Where(r => r.Milestones.LocationsEntered.Count > 0 || r.Milestones.LandmarksFinished.Count > 0)
                .OrderByDescending(r => r.Milestones.LocationsEntered.Count).First();
            // Merges both kinds of event into one list by time. Landmarks come first in the
            // concatenation and the sort is stable, so a landmark finished at the very moment the
            // next location is entered still stands before that entry.
            var steps = run.Milestones.LandmarksFinished.Select(s => (s.Time, $"{s.LocationName} landmark finished", "#2ca02c"))
                .Concat(run.Milestones.LocationsEntered.Select(s => (s.Time, $"{s.LocationName} entered", "#1f77b4")))
                .OrderBy(s => s.Time).ToList();
            for (int i = 0; i < steps.Count; i++)
            {
                // The position is the step's number and not its time, so bars are evenly spaced
                // and only their height, in minutes, tells when the step happened.
                plot.Add.Bar(new Bar { Position = i, Value = steps[i].Time / 60, FillColor = Color.FromHex(steps[i].Item3) });
                ticks.Add(new Tick(i, steps[i].Item2));
            }

            plot.YLabel($"game time of the {run.Player} player (minutes)");
        }
        else
        {
            // names, colors and the values array below are read with the same index k, so a
            // milestone has to be added to or moved in all three alike.
            string[] names = ["first upgrade", "first level-up", "first new car model", "landmark finished"];
            string[] colors = ["#1f77b4", "#2ca02c", "#ff7f0e", "#9467bd"];
            for (int l = 0; l < report.Locations.Count; l++)
            {
                RunRecord? run = ActiveRun(report.Runs.Where(r => r.LocationName == report.Locations[l]).ToList());
                // A location with no greedy run and no purchases gets neither bars nor a label,
                // but its place stays empty because positions follow the location's index.
                if (run is null)
                {
                    continue;
                }

                double?[] values = [run.Milestones.FirstUpgrade, run.Milestones.FirstLevelUp, run.Milestones.FirstNewCarModel, run.Milestones.FirstLocationFinished];
                for (int k = 0; k < values.Length; k++)
                {
                    // A milestone that was not reached leaves a gap in its slot instead of a bar
                    // of height 0, so the other bars of the group keep their places.
                    if (values[k] is double v)
                    {
                        // Each location takes five slots: four bars and one empty slot as spacing.
                        // Location 0 uses positions 0 to 3 and location 1 uses 5 to 8, so the name
                        // goes at l * 5 + 1.5, the middle of its four bars: 1.5, then 6.5.
                        plot.Add.Bar(new Bar { Position = (l * 5) + k, Value = v / 60, FillColor = Color.FromHex(colors[k]) });
                    }
                }

                ticks.Add(new Tick((l * 5) + 1.5, report.Locations[l]));
            }

            for (int k = 0; k < names.Length; k++)
            {
                plot.Legend.ManualItems.Add(new LegendItem { LabelText = names[k], FillColor = Color.FromHex(colors[k]) });
            }

            plot.ShowLegend(Alignment.UpperLeft);
            plot.YLabel("game time of the greedy player (minutes)");
        }

        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.XLabel(travelled ? "step of the journey" : "location");
        // No room below zero, so the bars stand directly on the axis.
        plot.Axes.Margins(bottom: 0);
    }

    /// <summary>
    /// In the order of the array EarningsOf returns: EarningsPlot colours part k with entry k, so
    /// the two must be changed together.
    /// </summary>
    private static readonly (string Label, string Color)[] EarningParts =
    [
        ("coins paid by the floor in plain play", "#1f77b4"),
        ("added by profit boosts", "#9467bd"),
        ("paid at once by time skips", "#2ca02c"),
        ("level-up rewards and offline earnings", "#ff7f0e"),
    ];

    /// <summary>
    /// The four parts of a model's coins over all its runs (plain floor pay, boosts, time skips, rewards), each run's
    /// coins divided by its location's multiplier so that every location counts alike, in egypt's coins.
    /// </summary>
    public static double[] EarningsOf(IEnumerable<RunRecord> runs)
    {
        double floor = 0, boosts = 0, skips = 0, rewards = 0;
        foreach (RunRecord r in runs)
        {
            // Keeps the divisor at 1 or more, so a multiplier of 0 cannot cause a division by
            // zero.
            double m = Math.Max(1, r.Multiplier);
            boosts += r.Earnings.BoostCoins / m;
            skips += r.Earnings.TimeSkipCoins / m;
            // CoinsEarned already holds the boost and skip coins, so they are taken off to avoid
            // counting them twice; rewards are added as a separate part. With 1000 earned, 200
            // from boosts, 300 from skips, 80 in rewards and a multiplier of 2, the parts are 250,
            // 100, 150 and 40, 540 in all.
            floor += (r.Totals.CoinsEarned - r.Earnings.BoostCoins - r.Earnings.TimeSkipCoins) / m;
            rewards += r.Totals.RewardCoins / m;
        }

        return [floor, boosts, skips, rewards];
    }

    private static void EarningsTable(StringBuilder html, BalanceReport report)
    {
        html.Append("<table id=\"earnings-table\">\n<tr><th>Player</th><th>Floor, plain play</th><th>Added by boosts</th><th>Time skips</th><th>Rewards</th><th>Total</th><th>× the idle player</th><th>Videos</th><th>Skips</th></tr>\n");
        // The base of the comparison column. With no idle player in the report the sum over no
        // runs is 0, and the column shows dashes instead of dividing by it.
        double idle = EarningsOf(report.Runs.Where(r => r.Player == "idle")).Sum();
        foreach (string player in report.Players)
        {
            List<RunRecord> runs = report.Runs.Where(r => r.Player == player).ToList();
            double[] parts = EarningsOf(runs);
            // A total of 540 against 13.5 for the idle player gives 40. The idle player's own row
            // shows 1 when it earned anything.
            string times = idle > 0 ? string.Create(CultureInfo.InvariantCulture, $"{parts.Sum() / idle:0.#}") : "–";
            html.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{Esc(player)}</td><td>{Esc(Money(parts[0]))}</td><td>{Esc(Money(parts[1]))}</td><td>{Esc(Money(parts[2]))}</td><td>{Esc(Money(parts[3]))}</td>"
                + $"<td>{Esc(Money(parts.Sum()))}</td><td>{times}</td><td>{runs.Sum(r => r.Totals.VideosWatched)}</td><td>{runs.Sum(r => r.Earnings.TimeSkips)}</td></tr>\n");
        }

        html.Append("</table>\n<p>Coins of each run divided by its location's multiplier, so every location counts alike (egypt coins). "
            + "“× the idle player” is the model's total divided by the idle player's total: the idle player opens the game now and then, collects what is waiting and buys nothing, "
            + "so 40 means active play of this kind earns forty times as much as leaving the workshop alone.</p>\n");
    }

    /// <summary>The two offline rules and the two skip rules side by side for every run.</summary>
    private static void IdleTable(StringBuilder html, BalanceReport report)
    {
        // Only lays out rows already computed in the report. A null SkipCars means no figure and
        // becomes a dash, while a skip worth 0 coins is still printed as an amount.
        html.Append("<h3>The idle rules side by side</h3>\n<table id=\"idle-rules\">\n<tr><th>Location</th><th>Player</th><th>Floor's coins per second</th>"
            + "<th>Back after 1 h: flat</th><th>income</th><th>Back after 8 h: flat</th><th>income</th><th>A skip: cars (this run's mean)</th><th>A 1500 s skip: rate = 1500 s of play</th></tr>\n");
        foreach (IdleRow r in report.Idle)
        {
            html.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{Esc(r.Location)}</td><td>{Esc(r.Player)}</td><td>{Esc(Money(r.CoinsPerSecond))}</td><td>{Esc(Money(r.Flat1h))}</td><td>{Esc(Money(r.Income1h))}</td>"
                + $"<td>{Esc(Money(r.Flat8h))}</td><td>{Esc(Money(r.Income8h))}</td><td>{(r.SkipCars is double c ? Esc(Money(c)) : "–")}</td><td>{Esc(Money(r.SkipRate))}</td></tr>\n");
        }

        html.Append("</table>\n<p>At the floor's income at the end of each run. Flat: 1000 coins a whole minute away, at most 120 minutes, times the location's multiplier; "
            + "income: the location's share of the floor's coins per second over the time away, up to its cap (idleRules in its table). "
            + "Cars: one part per worker per whole skipped minute, never more than the parts left on each car (a dash: the player took no skip); "
            + "rate: the floor's coins per second over the skipped time, the same as playing it. A cohort of the remote configuration may try the other rules (offline_rule, skip_rule).</p>\n");
    }

    /// <summary>The daily reward's diamonds over a week, a fortnight and a month for each player model's habit.</summary>
    private static void DailyTable(StringBuilder html, BalanceReport report)
    {
        html.Append("<h3>The daily reward</h3>\n<table id=\"daily-reward\">\n<tr><th>Player</th><th>Comes back</th><th>Diamonds after 7 days</th><th>14 days</th><th>30 days</th></tr>\n");
        // One row per player model and not per run; the diamond counts are printed as plain
        // numbers, not through Money.
        foreach (DailyRow r in report.Daily)
        {
            html.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{Esc(r.Player)}</td><td>{Esc(r.Habit)}</td><td>{r.Week}</td><td>{r.Fortnight}</td><td>{r.Month}</td></tr>\n");
        }

        html.Append("</table>\n<p>By the daily table (daily.json), from the day after the first start: a day left out starts the streak over at day 1, "
            + "and after day 7 a new week starts.</p>\n");
    }

    /// <summary>What the goals each run met pay, by ten minutes, an hour and the run's end.</summary>
    private static void GoalsTable(StringBuilder html, BalanceReport report)
    {
        html.Append("<h3>Goals</h3>\n<table id=\"goals\">\n<tr><th>Location</th><th>Player</th><th>Goals met in 10 min</th><th>Their diamonds</th>"
            + "<th>Goals met in 1 hour</th><th>Their diamonds</th><th>Goals met by the end</th><th>Their diamonds</th><th>Parts dropped on each bay</th></tr>\n");
        // The three pairs of columns are running counts up to each moment, so the later figures
        // include the earlier ones and should not be added up.
        foreach (GoalsRow r in report.Goals)
        {
            html.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{Esc(r.Location)}</td><td>{Esc(r.Player)}</td><td>{r.Goals10Min}</td><td>{r.Diamonds10Min}</td><td>{r.GoalsHour}</td><td>{r.DiamondsHour}</td>"
                + $"<td>{r.GoalsEnd}</td><td>{r.DiamondsEnd}</td><td>{r.PartsEnd}</td></tr>\n");
        }

        html.Append("</table>\n<p>By the goals table (goals.json), for a player who collects each goal as soon as it is met; game time of each run. "
            + "A run that starts in a later location finds the locations before it open, so its location goals are met from the start; "
            + "the journey run starts at the first location and travels on.</p>\n");
    }

    private static void EarningsPlot(Plot plot, BalanceReport report)
    {
        var ticks = new List<Tick>();
        for (int i = 0; i < report.Players.Count; i++)
        {
            string player = report.Players[i];
            List<RunRecord> runs = report.Runs.Where(r => r.Player == player).ToList();
            // The same sums as in EarningsTable, so the label above a bar equals the Total column
            // of that player's row.
            double[] parts = EarningsOf(runs);
            // Running total in coins, not in log units. Each part is drawn from the log of the
            // total before it to the log of the total after it: parts of 1000, 0, 9000 and 0 give
            // one bar from 0 to 3 and one from 3 to 4. Only the top of the stack can be read as an
            // amount; a part's height also depends on what lies under it.
            double at = 0;
            for (int k = 0; k < parts.Length; k++)
            {
                // An empty part draws nothing and leaves the total as it was, so the next part
                // starts where the last one ended.
                if (parts[k] > 0)
                {
                    // Drawn on a log axis: a bar of the idle player's size stays as visible as the greedy one's.
                    double from = at > 0 ? Math.Log10(at) : 0, to = Math.Log10(at + parts[k]);
                    plot.Add.Bar(new Bar { Position = i, ValueBase = from, Value = to, FillColor = Color.FromHex(EarningParts[k].Color) });
                    at += parts[k];
                }
            }

            if (at > 0)
            {
                // Placed at the top of the stack and anchored by its lower edge, so the text sits
                // above the bar. A player who earned nothing has no bar and no label, but keeps
                // the tick.
                var total = plot.Add.Text(Money(at), i, Math.Log10(at));
                total.LabelAlignment = Alignment.LowerCenter;
                total.LabelFontSize = 14;
                total.LabelBold = true;
            }

            int videos = runs.Sum(r => r.Totals.VideosWatched);
            int skips = runs.Sum(r => r.Earnings.TimeSkips);
            ticks.Add(new Tick(i, string.Create(CultureInfo.InvariantCulture, $"{player}\n{videos} videos, {skips} skips")));
        }

        // All four parts are listed, even one for which no player has a bar.
        foreach ((string label, string color) in EarningParts)
        {
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = label, FillColor = Color.FromHex(color) });
        }

        plot.ShowLegend(Alignment.UpperLeft);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        LogCoinAxis(plot);
        plot.XLabel("player model (videos watched and time skips taken in all its runs)");
        plot.YLabel("coins earned / location multiplier (egypt coins, log scale)");
        // Bars stand on the axis, and the extra room at the top holds the total written above the
        // tallest one.
        plot.Axes.Margins(bottom: 0, top: 0.2);
    }
}
