using System.Net;
using System.Net.Sockets;
using Wrenchwell.Config;

namespace Wrenchwell.Tests.Config;

/// <summary>The designers' server and checker: what they serve, log and report.</summary>
public sealed class ConfigServerTests : TempFolder
{
    private string DocumentFile => Path.Combine(Folder, "json", "Wrenchwell_Live.json");

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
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
        Task running = server.RunAsync(stop.Token);
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });

        Assert.Equal(first, await client.GetStringAsync(new Uri(server.BaseAddress, ConfigSource.DocumentPath)));
        using HttpResponseMessage missing = await client.GetAsync(new Uri(server.BaseAddress, "/other"));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);

        string second = ConfigDocumentTests.Doc("\"timeTravelCost1\":\"25\",\"difficulty\":{}");
        File.WriteAllText(DocumentFile, second);
        File.SetLastWriteTimeUtc(DocumentFile, DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(second, await client.GetStringAsync(new Uri(server.BaseAddress, ConfigSource.DocumentPath)));

        await stop.CancelAsync();
        await running;
        string text = log.ToString();
        Assert.Contains("Reloaded " + DocumentFile, text, StringComparison.Ordinal);
        Assert.Contains("DefaultValues.difficulty", text, StringComparison.Ordinal); // the reloaded file's problem is shown
        Assert.Contains("GET /json/Wrenchwell_Live.json -> 200", text, StringComparison.Ordinal);
        Assert.Contains("GET /other -> 404", text, StringComparison.Ordinal);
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
        using (var world = new ConfigWorld(Folder, server.BaseAddress.ToString().TrimEnd('/')))
        {
            world.FinishDownload();
            Assert.Equal(33, world.Handler.timeTravelCost3);
        }

        await stop.CancelAsync();
        await running;
    }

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
    public void Check_prints_every_problem_with_its_place(string document, int exit, string printed)
    {
        string file = Path.Combine(Folder, "doc.json");
        File.WriteAllText(file, document);
        var output = new StringWriter();
        Assert.Equal(exit, ConfigCommand.Run(["check", file], output, TextWriter.Null));
        Assert.Contains(printed, output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "check" }, 2)]
    [InlineData(new[] { "check", "/nonexistent/wrenchwell.json" }, 1)]
    [InlineData(new[] { "serve", "--port", "0" }, 2)]
    [InlineData(new[] { "serve", "--colour", "x" }, 2)]
    [InlineData(new[] { "reload" }, 2)]
    public void Wrong_use_of_the_command_says_so(string[] args, int exit) =>
        Assert.Equal(exit, ConfigCommand.Run(args, TextWriter.Null, TextWriter.Null));
}
