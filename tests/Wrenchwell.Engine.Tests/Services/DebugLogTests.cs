/*
 * Checks the path from the Debug calls to the log file and to the listeners on logMessageReceived.
 * Tests that read the file by name, or start the game twice, use a DataFolder that outlives the
 * host. The files are often read while the runtime is still running, so each line must be written
 * out at once and the file must stay readable to others.
 */
using System.Text.RegularExpressions;

namespace Wrenchwell.Engine.Tests.Services;

public class DebugLogTests
{
    [Theory]
    [InlineData(LogType.Log, "info")]
    [InlineData(LogType.Warning, "warning")]
    [InlineData(LogType.Error, "error")]
    public void Each_line_goes_to_the_log_file_with_a_timestamp_and_its_level(LogType type, string level)
    {
        using var folder = new DataFolder();
        using var host = folder.Start();
        // The accented letters show that the text survives the encoding both ways.
        string message = "Scene 'GameScene' loaded ünïcödé";
        switch (type)
        {
            case LogType.Log:
                Debug.Log(message);
                break;
            case LogType.Warning:
                Debug.LogWarning(message);
                break;
            default:
                Debug.LogError(message);
                break;
        }

        string[] lines = File.ReadAllLines(folder.File(LogSink.FileName));
        // Single also proves that starting the runtime writes no lines of its own.
        string line = Assert.Single(lines);
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[" + level + @"\] "), line);
        Assert.EndsWith(message, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Listeners_see_every_line_and_a_listener_that_logs_does_not_loop()
    {
        using var host = new Testing.TestHost();
        var seen = new List<string>();
        host.Runtime.Services.logMessageReceived += (_, m) =>
        {
            seen.Add(m);
            Debug.Log("echo of " + m);
        };

        Debug.LogWarning("first");
        Debug.Log(42);
        Assert.Equal(new[] { "first", "42" }, seen);
        // Each of the two messages is followed by its echo, which makes four lines in the file.
        // The echoes are written but not passed to the listener again, or it would call itself
        // without end.
        Assert.Equal(4, File.ReadAllLines(host.Runtime.Services.logFilePath!).Length);
    }

    [Fact]
    public void A_large_log_is_rotated_and_the_newest_lines_stay_in_log_txt()
    {
        using var folder = new DataFolder();
        using var host = folder.Start();
        // Each message is 49 characters before the timestamp and level are added, so 100 of them
        // far exceed 2000 bytes and force a rotation.
        host.Runtime.Services.logSink.maxFileBytes = 2000;
        for (int i = 0; i < 100; i++)
        {
            Debug.Log($"line {i:D3} " + new string('x', 40));
        }

        var current = new FileInfo(folder.File(LogSink.FileName));
        var rotated = new FileInfo(folder.File(LogSink.RotatedFileName));
        Assert.True(current.Length <= 2000, $"log.txt holds {current.Length} bytes");
        Assert.True(rotated.Exists);
        Assert.EndsWith("line 099 " + new string('x', 40), File.ReadAllLines(current.FullName)[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_runtime_on_the_same_folder_appends_to_the_log()
    {
        using var folder = new DataFolder();
        using (folder.Start())
        {
            Debug.Log("from the first run");
        }

        // The first runtime is disposed by now, so this one opens an existing file and must add to
        // it rather than truncate it.
        using (folder.Start())
        {
            Debug.Log("from the second run");
        }

        string[] lines = File.ReadAllLines(folder.File(LogSink.FileName));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("from the second run", lines[1], StringComparison.Ordinal);
    }
}
