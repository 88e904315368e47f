using System.Text;
using Wrenchwell.Config;
using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Config;

/// <summary>The start-up download against real servers on 127.0.0.1: good documents, faults, the cache and the placement.</summary>
public sealed class ConfigDownloadTests : TempFolder
{
    private static readonly string Good = ConfigDocumentTests.Doc("\"timeTravelCost1\":\"20\",\"interstitials_enabled\":\"True\",\"levelUpRewardMultiplier\":\"5\",\"ab_test_new_users\":\"0\"");

    private static readonly string Cached = ConfigDocumentTests.Doc(
        "\"timeTravelCost1\":\"99\",\"timeTravelCost2\":\"45\",\"ab_test_new_users\":\"0\"",
        "[{\"id\":\"B\",\"CohortWeight\":100,\"values\":{\"timeTravelCost2\":\"7\"}}]");

    private ConfigWorld World(string host, float timeout = 10f, params float[] draws) => new(Folder, host, timeout, draws);

    [Fact]
    public void A_good_download_is_applied_cached_and_read_as_typed_values()
    {
        using RawHttpServer server = RawHttpServer.Answering(Good);
        using ConfigWorld world = World(server.Host);
        world.FinishDownload();

        Assert.Equal(1, server.Requests);
        Assert.True(world.Manager.DocumentRead);
        Assert.Equal(20, world.Handler.timeTravelCost1);
        Assert.Equal(45, world.Handler.timeTravelCost2);
        Assert.True(world.Handler.interstitials_enabled);
        Assert.Equal(5, world.Handler.levelUpRewardMultiplier);
        Assert.True(world.Handler.configLoaded);
        Assert.Equal(Good, File.ReadAllText(world.CachePath));
        Assert.Equal(ConfigDocument.ReferenceGroup, world.StoredCohort); // 0 % new users: reference group for good
    }

    public static TheoryData<string, Func<string, Stream, Task>, string> Faults => new()
    {
        { "500", (_, s) => RawHttpServer.WriteResponse(s, 500, Encoding.UTF8.GetBytes("oops")), "HTTP 500" },
        { "404", (_, s) => RawHttpServer.WriteResponse(s, 404, Array.Empty<byte>()), "HTTP 404" },
        { "cut short", (_, s) => RawHttpServer.WriteResponse(s, 200, Encoding.UTF8.GetBytes(Good[..20]), contentLength: Good.Length), "cut short" },
        { "10 MiB of garbage", (_, s) => RawHttpServer.WriteResponse(s, 200, Garbage(10 << 20)), "larger than 1 MiB" },
        { "10 MiB without a length", (_, s) => WriteUnsized(s, Garbage(10 << 20)), "larger than 1 MiB" },
        { "redirect elsewhere", (_, s) => RawHttpServer.WriteResponse(s, 302, Array.Empty<byte>(), "Location: http://localhost:1/json/Wrenchwell_Live.json\r\n"), "another host" },
        { "invalid UTF-8", (_, s) => RawHttpServer.WriteResponse(s, 200, [.. Encoding.UTF8.GetBytes(Good[..^2]), 0xC3, 0x28, (byte)'}']), "not UTF-8" },
        { "deep nesting", (_, s) => RawHttpServer.WriteResponse(s, 200, Encoding.UTF8.GetBytes("{\"DefaultValues\":{},\"ABTests\":[],\"x\":" + new string('[', 5000) + new string(']', 5000) + "}")), "not valid JSON" },
        { "not JSON", (_, s) => RawHttpServer.WriteResponse(s, 200, Encoding.UTF8.GetBytes("<html>maintenance</html>")), "not valid JSON" },
        { "never answers", (_, s) => Task.Delay(Timeout.Infinite), "no full answer" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_server_leaves_the_values_and_the_cache_and_never_holds_a_frame(string what, Func<string, Stream, Task> behaviour, string logged)
    {
        File.WriteAllText(Path.Combine(Folder, ConfigCache.FileName), Cached);
        using var server = new RawHttpServer(behaviour);

        // A short deadline for the server that never answers; the others answer, and on a busy machine
        // reading even a refused answer can take longer than that.
        using ConfigWorld world = World(server.Host, timeout: what == "never answers" ? 0.5f : 10f);
        int frames = world.FinishDownload();

        Assert.True(world.Logged(logged), what + ": " + string.Join(" | ", world.Log));
        Assert.True(frames > 1, "frames went on while the request was outstanding");
        Assert.Equal(15, world.Handler.timeTravelCost1); // unplaced player: the built-in values, not the cache
        Assert.True(world.Handler.configLoaded);
        Assert.Equal(Cached, File.ReadAllText(world.CachePath));
        Assert.Equal("<none>", world.StoredCohort); // no document, no decision for good
    }

    [Fact]
    public void A_refused_connection_is_a_failed_download()
    {
        int port;
        using (var probe = new RawHttpServer((_, _) => Task.CompletedTask))
        {
            port = probe.Port;
        }

        using ConfigWorld world = World("http://127.0.0.1:" + port);
        world.FinishDownload();
        Assert.True(world.Logged("ERROR: "));
        Assert.Equal(15, world.Handler.timeTravelCost1);
    }

    [Fact]
    public void A_placed_player_whose_download_fails_gets_the_cached_document_and_keeps_the_cohort()
    {
        File.WriteAllText(Path.Combine(Folder, ConfigCache.FileName), Cached);
        using RawHttpServer server = RawHttpServer.Answering("nope", 503);
        using ConfigWorld world = World(server.Host);
        PlayerPrefs.SetString(ABTestsManager.ABTestKey, "B");
        world.FinishDownload();

        Assert.True(world.Manager.DocumentRead);
        Assert.Equal(99, world.Handler.timeTravelCost1);
        Assert.Equal(7, world.Handler.timeTravelCost2); // the cohort's own value on top
        Assert.Equal("B", world.StoredCohort);
        Assert.Equal("B", world.Tests.cohortName);
    }

    [Fact]
    public void A_placed_player_without_a_cache_keeps_the_cohort_through_a_failed_download()
    {
        using RawHttpServer server = RawHttpServer.Answering("nope", 500);
        using ConfigWorld world = World(server.Host);
        PlayerPrefs.SetString(ABTestsManager.ABTestKey, "B");
        world.FinishDownload();
        Assert.Equal("B", world.StoredCohort);
        Assert.Equal(15, world.Handler.timeTravelCost1);
    }

    [Fact]
    public void A_removed_test_moves_the_player_to_the_reference_group_for_good()
    {
        string withB = ConfigDocumentTests.Doc("\"timeTravelCost2\":\"45\"", "[{\"id\":\"B\",\"CohortWeight\":100,\"values\":{\"timeTravelCost2\":\"7\"}}]");
        string withoutB = ConfigDocumentTests.Doc("\"timeTravelCost2\":\"45\"", "[{\"id\":\"C\",\"CohortWeight\":100,\"values\":{\"timeTravelCost2\":\"8\"}}]");
        string document = withoutB;
        using var server = new RawHttpServer((_, s) => RawHttpServer.WriteResponse(s, 200, Encoding.UTF8.GetBytes(Volatile.Read(ref document))));

        using (ConfigWorld first = World(server.Host))
        {
            PlayerPrefs.SetString(ABTestsManager.ABTestKey, "B");
            first.FinishDownload();
            Assert.Equal(ConfigDocument.ReferenceGroup, first.StoredCohort);
            Assert.Equal(45, first.Handler.timeTravelCost2);
            Assert.Contains("current abTest TURN OFF", first.Tests.debug, StringComparison.Ordinal);
        }

        Volatile.Write(ref document, withB);
        using ConfigWorld later = World(server.Host);
        later.FinishDownload();
        Assert.Equal(ConfigDocument.ReferenceGroup, later.StoredCohort); // the test's return does not bring the player back
        Assert.Equal(45, later.Handler.timeTravelCost2);
    }

    [SkippableFact]
    public void A_pipe_in_place_of_the_cache_is_never_waited_on()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes are made with mkfifo");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(Folder, ConfigCache.FileName)))
        {
            mkfifo.WaitForExit();
        }

        using RawHttpServer server = RawHttpServer.Answering(string.Empty, 500);
        using ConfigWorld world = World(server.Host);
        PlayerPrefs.SetString(ABTestsManager.ABTestKey, "B");
        world.FinishDownload();
        Assert.Contains("not a regular file", world.Manager.debug, StringComparison.Ordinal);
        Assert.Equal("B", world.StoredCohort);
    }

    [Fact]
    public void A_failed_first_start_does_not_read_an_existing_cache()
    {
        File.WriteAllText(Path.Combine(Folder, ConfigCache.FileName), Cached);
        using RawHttpServer server = RawHttpServer.Answering(string.Empty, 500);
        using ConfigWorld world = World(server.Host);
        world.FinishDownload();
        Assert.False(world.Manager.DocumentRead);
        Assert.Equal(15, world.Handler.timeTravelCost1);
    }

    [Theory]
    [InlineData("", "No configuration host is set")]
    [InlineData("http://192.0.2.1", "plain HTTP to 192.0.2.1 is refused")]
    [InlineData("ftp://127.0.0.1", "not HTTPS")]
    [InlineData("https://user:secret@example.com", "without a path, query or user name")]
    [InlineData("example.com/other/path", "without a path")]
    public void Without_a_usable_host_no_request_is_made_and_the_defaults_apply(string host, string logged)
    {
        using ConfigWorld world = World(host);
        world.FinishDownload();
        Assert.Single(world.Log, line => line.Contains(logged, StringComparison.Ordinal));
        Assert.DoesNotContain(world.Log, line => line.Contains("secret", StringComparison.Ordinal));
        Assert.True(world.Handler.configLoaded);
        Assert.Equal(15, world.Handler.timeTravelCost1);
    }

    [Theory]
    [InlineData("http://127.0.0.1:1", "http://127.0.0.1:2", "http://127.0.0.1:3", "http://127.0.0.1:1")]
    [InlineData("", "http://127.0.0.1:2", "http://127.0.0.1:3", "http://127.0.0.1:2")]
    [InlineData(null, "  ", " http://127.0.0.1:3 ", "http://127.0.0.1:3")]
    [InlineData(null, null, "", "")]
    public void The_option_wins_over_the_environment_which_wins_over_the_settings_file(string? option, string? environment, string? file, string chosen) =>
        Assert.Equal(chosen, ConfigManager.HostSetting(option, environment, file));

    [SkippableFact]
    public void The_settings_file_line_is_asked_when_nothing_else_names_a_host()
    {
        Skip.If(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ConfigManager.HostVariable)), "the environment names a host");
        using RawHttpServer server = RawHttpServer.Answering(Good);
        using ConfigWorld world = World(string.Empty);
        string settings = Path.Combine(Folder, ServiceSettings.FileName);
        File.WriteAllText(settings, "{\"configHost\": \"" + server.Host + "\"}");
        ServiceSettings.Load(settings);
        try
        {
            world.FinishDownload();
            Assert.Equal(1, server.Requests);
            Assert.Equal(20, world.Handler.timeTravelCost1);
        }
        finally
        {
            ServiceSettings.Reload();
        }
    }

    [Fact]
    public void A_same_host_redirect_is_followed()
    {
        RawHttpServer? server = null;
        server = new RawHttpServer((line, s) => line.Contains("/moved", StringComparison.Ordinal)
            ? RawHttpServer.WriteResponse(s, 200, Encoding.UTF8.GetBytes(Good))
            : RawHttpServer.WriteResponse(s, 301, Array.Empty<byte>(), "Location: /moved\r\n"));
        using (server)
        {
            using ConfigWorld world = World(server.Host);
            world.FinishDownload();
            Assert.Equal(20, world.Handler.timeTravelCost1);
            Assert.Equal(2, server.Requests);
        }
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new System.Random(7).NextBytes(bytes);
        return bytes;
    }

    private static async Task WriteUnsized(Stream stream, byte[] body)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"));
        await stream.WriteAsync(body);
    }
}
