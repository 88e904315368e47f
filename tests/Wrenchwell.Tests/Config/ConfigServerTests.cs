/*
 * Tests the configuration server over real loopback HTTP, and the checker by calling the command
 * with captured writers. A server test writes the document into the temporary folder, calls Start,
 * keeps the task of RunAsync while it sends requests, then cancels the token and awaits that task.
 * Two of these tests put a ConfigWorld at the client end, so the game's own download reads what
 * the server sends. The checker tests need no server: they compare the exit code and the printed
 * text or JSON.
 */
using System.Net;
using System.Net.Sockets;
using Wrenchwell.Config;

namespace Wrenchwell.Tests.Config;

/// <summary>The designers' server and checker: what they serve, log and report.</summary>
public sealed class ConfigServerTests : TempFolder
{
    /// <summary>
    /// The folder starts out empty, so a test must create the json directory before it writes or
    /// links this file.
    /// </summary>
    private string DocumentFile => Path.Combine(Folder, "json", "Wrenchwell_Live.json");

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. Disposing the probe on return
    /// releases that port, so the server can bind it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // The real number is known only after Start; before it the endpoint would still say 0.
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [Fact]
    public async Task The_server_serves_the_document_reloads_it_when_it_changes_and_logs_each_request()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DocumentFile)!);
        string first = ConfigDocumentTests.Doc("\"timeTravelCost1\":\"20\"");
        File.WriteAllText(DocumentFile, first);
        var log = new StringWriter();
        using var server = new ConfigServer(DocumentFile, FreePort(), log);
        server.Start();
        using var stop = new CancellationTokenSource();
        // Not awaited here, because the task ends only once the token is cancelled; the requests
        // below run while it serves.
        Task running = server.RunAsync(stop.Token);
        // A proxy set on the machine must not take the loopback requests.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });

        Assert.Equal(first, await client.GetStringAsync(new Uri(server.BaseAddress, ConfigSource.DocumentPath)));
        using HttpResponseMessage missing = await client.GetAsync(new Uri(server.BaseAddress, "/other"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);

        // The empty object under difficulty gets a complaint in the log, yet the new text is still
        // expected back unchanged: a reported problem does not stop the reload.
        string second = ConfigDocumentTests.Doc("\"timeTravelCost1\":\"25\",\"difficulty\":{}");
        File.WriteAllText(DocumentFile, second);
        // Both writes can fall within the file system's time resolution. A time one minute ahead
        // makes the second write differ from the first for certain.
        File.SetLastWriteTimeUtc(DocumentFile, DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(second, await client.GetStringAsync(new Uri(server.BaseAddress, ConfigSource.DocumentPath)));

        // The log is read only after the server's task has ended, so nothing writes to the
        // StringWriter meanwhile. The await also brings out any exception from the serving loop.
        await stop.CancelAsync();
        await running;
        string text = log.ToString();
        Assert.Contains("Reloaded " + DocumentFile, text, StringComparison.Ordinal);
        Assert.Contains("DefaultValues.difficulty", text, StringComparison.Ordinal); // the reloaded file's problem is shown
        Assert.Contains("GET /json/Wrenchwell_Live.json -> 200", text, StringComparison.Ordinal);
        Assert.Contains("GET /other -> 404", text, StringComparison.Ordinal);
    }

    /// <summary>Every request is in the log by the time its client has the answer: served, refused or not found.</summary>
    [Fact]
    public async Task Every_request_is_logged_before_its_answer_arrives()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DocumentFile)!);
        File.WriteAllText(DocumentFile, ConfigDocumentTests.Doc(""));
        var log = new StringWriter();
        using var server = new ConfigServer(DocumentFile, FreePort(), log);
        server.Start();
        using var stop = new CancellationTokenSource();
        Task running = server.RunAsync(stop.Token);
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        // In the order the requests are sent below. The last one carries the query "?again", but
        // its expected line has the bare path, so the query stays out of the logged address.
        string[] expected =
        [
            "GET /json/Wrenchwell_Live.json -> 200", "GET /other -> 404", "POST /json/Wrenchwell_Live.json -> 405",
            "HEAD /json/Wrenchwell_Live.json -> 200", "GET /json/Wrenchwell_Live.json -> 200",
        ];

        // The log is read right after the fifth answer, with the server still running and no wait.
        // A line written only after its answer could be missing here, and three rounds give that
        // more chances to show.
        for (int round = 0; round < 3; round++)
        {
            (await client.GetAsync(new Uri(server.BaseAddress, ConfigSource.DocumentPath))).Dispose();
            (await client.GetAsync(new Uri(server.BaseAddress, "/other"))).Dispose();
            using (var post = new StringContent("x"))
            {
                (await client.PostAsync(new Uri(server.BaseAddress, ConfigSource.DocumentPath), post)).Dispose();
            }

            using (var head = new HttpRequestMessage(HttpMethod.Head, new Uri(server.BaseAddress, ConfigSource.DocumentPath)))
            {
                (await client.SendAsync(head)).Dispose();
            }

            (await client.GetAsync(new Uri(server.BaseAddress, ConfigSource.DocumentPath + "?again"))).Dispose();

            // Request lines are told from other log lines by their arrow.
            string[] requests = log.ToString().Split('\n').Where(l => l.Contains(" -> ", StringComparison.Ordinal)).ToArray();
            // The log is never emptied, so the count grows 5, 10, 15; a lost line and a doubled
            // one both break it.
            Assert.Equal(5 * (round + 1), requests.Length);
            // Only the newest five lines belong to this round. Each is cut at " (" and compared by
            // its end, so text before the method and details in brackets may vary, while method,
            // path and status must match in order.
            Assert.All(expected.Zip(requests[^5..]), pair => Assert.EndsWith(pair.First, pair.Second[..pair.Second.IndexOf(" (", StringComparison.Ordinal)], StringComparison.Ordinal));
        }

        await stop.CancelAsync();
        await running;
    }

    [Fact]
    public async Task The_game_reads_its_configuration_from_the_server()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DocumentFile)!);
        File.WriteAllText(DocumentFile, ConfigDocumentTests.Doc("\"timeTravelCost3\":\"33\""));
        using var server = new ConfigServer(DocumentFile, FreePort(), TextWriter.Null);
        server.Start();
        using var stop = new CancellationTokenSource();
        Task running = server.RunAsync(stop.Token);
        // A Uri without a path prints with a closing slash, which is trimmed for the host. The
        // inner block disposes the world before the server is stopped.
        using (var world = new ConfigWorld(Folder, server.BaseAddress.ToString().TrimEnd('/')))
        {
            world.FinishDownload();
            // The handler holds 80 when a document is refused, as a later test shows, so 33 can
            // only come from the served text.
            Assert.Equal(33, world.Handler.timeTravelCost3);
        }

        await stop.CancelAsync();
        await running;
    }

    /// <summary>
    /// Exit 0 goes with text on the output, exit 1 with text on the errors, and a warning alone is
    /// enough for 1. The summary row names timeTravelCost1 before reach_level_to_unlock_paris
    /// although the document has them the other way round, and leaves tutorial out, so it follows
    /// neither the document's order nor its full list of keys. The surrogate rows cover a value, a
    /// key and a test's id. The last row expects line breaks and the escape character to be printed
    /// as escapes.
    /// </summary>
    [Theory]
    [InlineData("{\"DefaultValues\":{},\"ABTests\":[]}", 0, "0 problems")]
    [InlineData("{\"DefaultValues\":{\"timeTravelCost1\":\"-4\"},\"ABTests\":[]}", 1, "warning: DefaultValues.timeTravelCost1")]
    [InlineData("{\"DefaultValues\":{}}", 1, "error: ABTests")]
    [InlineData("{\"DefaultValues\":{\"x\":", 1, "error: line 1")]
    [InlineData("{\"DefaultValues\":{},\"ABTests\":[]}", 0, "sets no pushed value; the tables and the scene's values stand for all of them.")]
    [InlineData(
        "{\"DefaultValues\":{\"reach_level_to_unlock_paris\":\"9\",\"tutorial\":\"true\",\"timeTravelCost1\":\"15\",\"timeTravelCost2\":\"30\"},\"ABTests\":[{\"id\":\"cheap\",\"CohortWeight\":\"50\",\"values\":{\"timeTravelCost1\":\"10\"}}]}",
        0,
        "sets timeTravelCost1, timeTravelCost2, reach_level_to_unlock_paris; the tables and the scene's values stand for the rest. Test cheap sets timeTravelCost1.")]
    [InlineData("{\"DefaultValues\":{\"timeTravelCost1\":\"\\ud800\"},\"ABTests\":[]}", 1, "error: document: a name or text holds a lone surrogate")]
    [InlineData("{\"DefaultValues\":{\"\\udc00\":1},\"ABTests\":[]}", 1, "error: document: a name or text holds a lone surrogate")]
    [InlineData("{\"DefaultValues\":{},\"ABTests\":[{\"id\":\"\\ud800\",\"CohortWeight\":5}]}", 1, "error: document: a name or text holds a lone surrogate")]
    [InlineData("{\"DefaultValues\":{\"a\\r\\n2027-01-01 [error] forged\\u001b[2J\":1},\"ABTests\":[]}", 1, "DefaultValues.a\\r\\n2027-01-01 [error] forged\\u001b[2J: not a tuning key")]
    public void Check_prints_every_problem_with_its_place(string document, int exit, string printed)
    {
        string file = Path.Combine(Folder, "doc.json");
        File.WriteAllText(file, document);
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(exit, ConfigCommand.Run(["check", file], output, errors));
        // Looks only in the stream that belongs to the exit code, so a message sent to the wrong
        // one fails.
        Assert.Contains(printed, (exit == 0 ? output : errors).ToString(), StringComparison.Ordinal);

        // One line per problem, whatever the document's names and texts hold.
        Assert.DoesNotContain(output.ToString() + errors.ToString(), c => char.IsControl(c) && c != '\n');
    }

    /// <summary>
    /// Columns are document, exit code, accepted, tuningValues, problems and sets. Exit code and
    /// accepted are separate: the "-4" row exits with 1 but is accepted, while a missing ABTests is
    /// not. In the third row tutorial counts among the 2 tuning values but is not listed in sets.
    /// </summary>
    public static TheoryData<string, int, bool, int, string[], string[]> JsonChecks() => new()
    {
        { "{\"DefaultValues\":{},\"ABTests\":[]}", 0, true, 0, [], [] },
        { "{\"DefaultValues\":{\"timeTravelCost1\":\"-4\"},\"ABTests\":[]}", 1, true, 1, ["warning DefaultValues.timeTravelCost1"], ["timeTravelCost1"] },
        { "{\"DefaultValues\":{\"tutorial\":\"true\",\"reach_level_to_unlock_maya\":\"9\"},\"ABTests\":[]}", 0, true, 2, [], ["reach_level_to_unlock_maya"] },
        { "{\"DefaultValues\":{}}", 1, false, 0, ["error ABTests"], [] },
    };

    /// <summary>With --json the standard output is one JSON object a script can read, and nothing else.</summary>
    [Theory]
    [MemberData(nameof(JsonChecks))]
    public void Check_as_json_prints_one_object_with_every_problem(string document, int exit, bool accepted, int tuningValues, string[] problems, string[] sets)
    {
        string file = Path.Combine(Folder, "doc.json");
        File.WriteAllText(file, document);
        var output = new StringWriter();
        var errors = new StringWriter();

        // RunCheck takes the arguments that follow the word "check".
        Assert.Equal(exit, ConfigCommand.RunCheck(["--json", file], output, errors));

        // Holds for exit 1 too: with --json the problems go into the object, not to the errors as
        // in the plain form.
        Assert.Empty(errors.ToString());
        // Parse throws on anything but white space after the first value, so this also proves that
        // nothing else was printed.
        using var json = System.Text.Json.JsonDocument.Parse(output.ToString());
        Assert.Equal(accepted, json.RootElement.GetProperty("accepted").GetBoolean());
        Assert.Equal(tuningValues, json.RootElement.GetProperty("tuningValues").GetInt32());
        // Compares the order as well as the content, each problem joined as "severity place".
        Assert.Equal(problems, json.RootElement.GetProperty("problems").EnumerateArray()
            .Select(p => p.GetProperty("severity").GetString() + " " + p.GetProperty("place").GetString()));
        Assert.Equal(sets, json.RootElement.GetProperty("sets").EnumerateArray().Select(k => k.GetString()));
    }

    [SkippableFact]
    public async Task The_server_never_serves_a_document_through_a_link()
    {
        // Skip.If leaves by an exception, which SkippableFact reports as skipped; under a plain
        // Fact it would count as a failure.
        Skip.If(OperatingSystem.IsWindows(), "links in a folder are a Unix thing");
        Directory.CreateDirectory(Path.GetDirectoryName(DocumentFile)!);
        string outside = Path.Combine(Folder, "elsewhere", "secret.json");
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        // The target is a well-formed document, so the 404 below comes from the link and not from
        // the content.
        File.WriteAllText(outside, ConfigDocumentTests.Doc("\"timeTravelCost1\":\"20\""));
        File.CreateSymbolicLink(DocumentFile, outside);
        var log = new StringWriter();
        using var server = new ConfigServer(DocumentFile, FreePort(), log);
        server.Start();
        using var stop = new CancellationTokenSource();
        Task running = server.RunAsync(stop.Token);
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });

        using HttpResponseMessage answer = await client.GetAsync(new Uri(server.BaseAddress, ConfigSource.DocumentPath));

        await stop.CancelAsync();
        await running;
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        // GetAsync has already buffered the body, so it can still be read after the server has
        // stopped.
        Assert.DoesNotContain("timeTravelCost1", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Contains("not a regular file (a symbolic link", log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_document_with_a_lone_surrogate_is_refused_by_the_game_which_keeps_its_values_and_goes_on()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DocumentFile)!);
        // A good value stands beside the bad one to show that the refusal covers the whole
        // document: timeTravelCost3 stays at 80 and does not become 33.
        File.WriteAllText(DocumentFile, ConfigDocumentTests.Doc("\"timeTravelCost3\":\"33\",\"timeTravelCost1\":\"\\ud800\""));
        using var server = new ConfigServer(DocumentFile, FreePort(), TextWriter.Null);
        server.Start();
        using var stop = new CancellationTokenSource();
        Task running = server.RunAsync(stop.Token);
        using (var world = new ConfigWorld(Folder, server.BaseAddress.ToString().TrimEnd('/')))
        {
            // Returns only when the run is counted as finished, so a refused document must still
            // end its run; otherwise this fails after 30 seconds.
            world.FinishDownload();

            Assert.False(world.Manager.DocumentRead);
            Assert.Equal(80, world.Handler.timeTravelCost3);
            Assert.Contains(world.Log, l => l.Contains("lone surrogate", StringComparison.Ordinal));
            Assert.Contains(world.Log, l => l.StartsWith("The configuration document was refused", StringComparison.Ordinal));
        }

        await stop.CancelAsync();
        await running;
    }

    /// <summary>
    /// Exit 2 means the command line itself is wrong: a missing or extra file, an unknown word or
    /// option, or port 0. Exit 1 is for a proper call whose file cannot be read. The misspelt --jsn
    /// must be refused as an option, not taken for a file name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "check" }, 2)]
    [InlineData(new[] { "check", "/nonexistent/wrenchwell.json" }, 1)]
    [InlineData(new[] { "serve", "--port", "0" }, 2)]
    [InlineData(new[] { "serve", "--colour", "x" }, 2)]
    [InlineData(new[] { "reload" }, 2)]
    [InlineData(new[] { "check", "--jsn", "doc.json" }, 2)]
    [InlineData(new[] { "check", "a.json", "b.json" }, 2)]
    public void Wrong_use_of_the_command_says_so(string[] args, int exit) =>
        Assert.Equal(exit, ConfigCommand.Run(args, TextWriter.Null, TextWriter.Null));
}
