/*
 * Checks what the log, the data folder lock and the RegularFile helpers do when a pipe, a link or
 * a folder sits where their own file belongs, and how foreign text is escaped before it reaches a
 * log or terminal. The intruder tests put the obstacle in place with Plant, run the engine code,
 * then look at what stands at the path and at the link's target. Calls that could block on a pipe
 * run through Bounded, which turns a hang into a failure. xUnit builds a new instance per test
 * case, so both temporary folders start empty.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Wrenchwell.Engine.Tests.Services;

/// <summary>
/// Named pipes, symbolic links and folders where the engine's own files belong (the log, the data folder's lock):
/// nothing waits on a pipe, nothing is written through a link, and a second holder of the folder is always told.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    /// <summary>
    /// Opening a pipe with nobody at the other end can block forever. This bound is spent in full
    /// just when a call hangs; a passing call returns as soon as its work is done.
    /// </summary>
    private static readonly TimeSpan HangBound = TimeSpan.FromSeconds(20);

    private readonly DataFolder _folder = new();
    /// <summary>
    /// Link targets live here, apart from the data folder, so a write that followed a link shows up
    /// as a changed or new file.
    /// </summary>
    private readonly DataFolder _outside = new();

    public void Dispose()
    {
        _folder.Dispose();
        _outside.Dispose();
    }

    public enum Intruder
    {
        Pipe,
        LinkToOutside,
        /// <summary>
        /// The target does not exist, so opening the link to create a file would make one outside
        /// the data folder.
        /// </summary>
        DanglingLink,
    }

    [SkippableTheory]
    [InlineData(Intruder.Pipe)]
    [InlineData(Intruder.LinkToOutside)]
    [InlineData(Intruder.DanglingLink)]
    public void The_log_moves_an_intruder_aside_and_writes_a_file_of_its_own(Intruder intruder)
    {
        string log = _folder.File(LogSink.FileName);
        string target = Plant(intruder, log);

        Bounded(() =>
        {
            // The host is disposed inside the bounded work, so startup, write and shutdown all
            // count against the limit and the log is closed before it is read.
            using var host = _folder.Start();
            Debug.Log("after the intruder");
        });

        AssertRegularAndTargetUntouched(log, target, intruder);
        Assert.EndsWith("after the intruder", File.ReadAllLines(log)[^1], StringComparison.Ordinal);
        // One match means the intruder was renamed, not deleted, and that nothing was moved aside
        // twice.
        Assert.Single(Directory.GetFileSystemEntries(_folder.Path, LogSink.FileName + RegularFile.UnusableSuffix + "*"));
    }

    [SkippableTheory]
    [InlineData(Intruder.Pipe)]
    [InlineData(Intruder.LinkToOutside)]
    [InlineData(Intruder.DanglingLink)]
    public void The_lock_takes_its_place_back_from_an_intruder_and_still_keeps_a_second_holder_out(Intruder intruder)
    {
        string lockFile = _folder.File(DataFolderLock.FileName);
        string target = Plant(intruder, lockFile);

        using DataFolderLock? first = Bounded(() => DataFolderLock.TryTake(_folder.Path, out _, out _));
        // The first lock is still held, since its using lasts to the end of the method. No bound
        // is needed here: the first call has to have replaced the pipe already.
        DataFolderLock? second = DataFolderLock.TryTake(_folder.Path, out bool inUse, out _);

        Assert.NotNull(first);
        Assert.Null(second);
        Assert.True(inUse, "the second holder was not told the folder is in use");
        AssertRegularAndTargetUntouched(lockFile, target, intruder);
    }

    [Fact]
    public void A_folder_named_like_the_lock_is_moved_aside_so_two_holders_cannot_both_run()
    {
        string lockFile = _folder.File(DataFolderLock.FileName);
        Directory.CreateDirectory(lockFile);
        // Content in the folder shows later that it was moved whole, not emptied or replaced.
        File.WriteAllText(Path.Combine(lockFile, "kept.txt"), "kept");

        using DataFolderLock? first = DataFolderLock.TryTake(_folder.Path, out bool firstInUse, out string? problem);
        DataFolderLock? second = DataFolderLock.TryTake(_folder.Path, out bool secondInUse, out _);

        // Written as a condition with a message, so that a failure prints the problem text TryTake
        // gave.
        Assert.True(first is not null, "the lock was not taken: " + problem);
        Assert.False(firstInUse);
        Assert.Null(second);
        Assert.True(secondInUse);
        // File.Exists is false for a folder, so this proves a file took the folder's place.
        Assert.True(File.Exists(lockFile));
        string aside = Assert.Single(Directory.GetDirectories(_folder.Path, DataFolderLock.FileName + RegularFile.UnusableSuffix + "*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "kept.txt")));
    }

    [SkippableTheory]
    [InlineData(Intruder.Pipe)]
    [InlineData(Intruder.LinkToOutside)]
    public void Reading_refuses_a_pipe_or_a_link_at_once(Intruder intruder)
    {
        string file = _folder.File("record.bin");
        string target = Plant(intruder, file);

        (bool read, string? problem) = Bounded(() => (RegularFile.TryReadAllBytes(file, 1024, out byte[]? _, out string? why), why));

        Assert.False(read);
        // Checking the wording ties the refusal to the kind of file; an error for another cause,
        // such as a missing file, would not pass.
        Assert.Contains("not a regular file", problem, StringComparison.Ordinal);
        if (intruder == Intruder.LinkToOutside)
        {
            Assert.Equal("outside", File.ReadAllText(target));
        }
    }

    /// <summary>
    /// The third value is the exact text expected after the level tag. A line break stays, but the
    /// next line is indented by four spaces, so a forged time stamp cannot begin a line. Other
    /// control characters become visible escapes, while a tab and a whole surrogate pair pass
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("a forged line", "saved\n2027-01-01 00:00:00.000 [error] forged", "saved\n    2027-01-01 00:00:00.000 [error] forged")]
    [InlineData("a carriage return", "key\rerror: overwritten", "key\\rerror: overwritten")]
    [InlineData("a terminal title", "reason \u001b]0;owned\u0007", "reason \\u001b]0;owned\\u0007")]
    [InlineData("a screen clear", "\u001b[2J\u001b[H", "\\u001b[2J\\u001b[H")]
    [InlineData("a line separator and a direction turn", "a\u2028b\u202ec", "a\\u2028b\\u202ec")]
    [InlineData("a whole pair and a tab stay", "car \ud83d\ude97\tbay", "car \ud83d\ude97\tbay")]
    public void Texts_from_outside_cannot_forge_a_log_line_or_drive_a_terminal(string what, string message, string logged)
    {
        using (_folder.Start())
        {
            Debug.LogWarning(message);
        }

        string text = File.ReadAllText(_folder.File(LogSink.FileName));
        // Without the multiline option ^ matches at the start of the file alone, so the warning
        // has to be the whole log: a line from startup or shutdown would fail the match.
        Assert.True(Regex.IsMatch(text, @"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[warning\] " + Regex.Escape(logged) + "\n$"), what + ": " + text);
    }

    /// <summary>
    /// Here a line break is escaped too, unlike in the log, where it is kept and the next line
    /// indented.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("\u0000\u007f\u0085", "\\u0000\\u007f\\u0085")]
    public void One_text_escaped_for_a_terminal_keeps_to_one_line(string text, string escaped) =>
        Assert.Equal(escaped, OutsideText.Escape(text));

    [Fact]
    public void Half_of_a_surrogate_pair_is_written_out_and_a_whole_pair_kept()
    {
        // Built here: a lone surrogate does not survive the trip through a test case's data.
        string lone = "x" + (char)0xD800 + "y" + (char)0xDC00;
        // Neither half has its partner beside it: "y" follows the high one and the string ends
        // after the low one. Both become six characters of lower-case hex.
        Assert.Equal("x\\ud800y\\udc00", OutsideText.Escape(lone));
        Assert.Equal("\ud83d\ude97", OutsideText.Escape("\ud83d\ude97"));
    }

    /// <summary>Puts the intruder at <paramref name="path"/>; returns the link's target (null for a pipe).</summary>
    public static TheoryData<string, bool> FolderPlaces() => new()
    {
        { "nothing", true },
        { "a folder", true },
        { "a link to a folder outside", false },
        { "a link to nothing", false },
        { "a file", false },
    };

    /// <summary>
    /// The name picks the setup in the switch. "nothing" matches no case, so OwnFolder has to make
    /// the folder itself.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(FolderPlaces))]
    public void A_folder_of_the_data_folder_is_made_or_refused_but_never_one_a_link_stands_for(string inPlace, bool usable)
    {
        Skip.If(OperatingSystem.IsWindows() && inPlace.Contains("link", StringComparison.Ordinal), "links in a folder are a Unix thing here");
        string place = _folder.File("screenshots");
        string target = _outside.File("pictures");
        switch (inPlace)
        {
            case "a folder":
                Directory.CreateDirectory(place);
                File.WriteAllText(System.IO.Path.Combine(place, "kept.png"), "kept");
                break;
            case "a link to a folder outside":
                Directory.CreateDirectory(target);
                Directory.CreateSymbolicLink(place, target);
                break;
            case "a link to nothing":
                // The target is left unmade, so the check below can tell whether OwnFolder created
                // a folder through the link.
                Directory.CreateSymbolicLink(place, target);
                break;
            case "a file":
                File.WriteAllText(place, "a file");
                break;
        }

        string? folder = RegularFile.OwnFolder(_folder.Path, "screenshots", out string? problem);

        if (usable)
        {
            Assert.Equal(place, folder);
            Assert.Null(problem);
            // Directory.Exists follows links, so the second half is needed to rule out a link to a
            // folder.
            Assert.True(Directory.Exists(place) && !RegularFile.IsLink(place));
            // An existing folder is taken as it is, with its content; a newly made one has no
            // kept.png.
            Assert.Equal(inPlace == "a folder", File.Exists(System.IO.Path.Combine(place, "kept.png")));
        }
        else
        {
            Assert.Null(folder);
            Assert.Contains("'screenshots' in the data folder is a " + (inPlace == "a file" ? "file" : "link"), problem, StringComparison.Ordinal);
            Assert.Equal(inPlace != "a file", RegularFile.IsLink(place)); // the link stays as it was
            // The target exists just where the setup made it, so a folder created through the
            // dangling link would fail here.
            Assert.Equal(inPlace == "a link to a folder outside", Directory.Exists(target));
            if (Directory.Exists(target))
            {
                Assert.Empty(Directory.EnumerateFileSystemEntries(target));
            }
        }
    }

    /// <summary>
    /// Puts the intruder at the path and returns the link's target, or an empty string for a pipe.
    /// Skip.If throws to end the test, which is reported as a skip because the callers are
    /// SkippableTheory tests.
    /// </summary>
    private string Plant(Intruder intruder, string path)
    {
        Skip.If(OperatingSystem.IsWindows(), "named pipes and links in a folder are a Unix thing");
        switch (intruder)
        {
            case Intruder.Pipe:
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!)
                {
                    mkfifo.WaitForExit();
                    // Without this check a failed mkfifo would leave the path empty, and the test
                    // could pass with no pipe in the way.
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                return string.Empty;
            case Intruder.LinkToOutside:
                string target = _outside.File("precious.txt");
                File.WriteAllText(target, "outside");
                File.CreateSymbolicLink(path, target);
                return target;
            default:
                string missing = _outside.File("made-through-the-link.txt");
                File.CreateSymbolicLink(path, missing);
                return missing;
        }
    }

    private static void AssertRegularAndTargetUntouched(string path, string target, Intruder intruder)
    {
        // Comes first because File.Exists follows links and would accept a link to the outside
        // file. It also accepts a pipe, hence the SpecialKind check after it.
        Assert.False(RegularFile.IsLink(path), path + " is still a link");
        Assert.True(File.Exists(path));
        Assert.Null(RegularFile.SpecialKind(path));
        if (intruder == Intruder.LinkToOutside)
        {
            Assert.Equal("outside", File.ReadAllText(target));
        }
        else if (intruder == Intruder.DanglingLink)
        {
            Assert.False(File.Exists(target), "a file was made through the link");
        }
    }

    /// <summary>Runs <paramref name="work"/>, failing the test (not hanging it) when it does not end.</summary>
    private static T Bounded<T>(Func<T> work)
    {
        // A hung call keeps its pool thread, but the test goes on to fail. An exception thrown by
        // the work comes out of Wait wrapped in an AggregateException.
        Task<T> task = Task.Run(work);
        Assert.True(task.Wait(HangBound), "the call waited on the intruder");
        return task.Result;
    }

    /// <summary>
    /// The lambda returns a value, so it binds to the Func overload and does not call this method
    /// again.
    /// </summary>
    private static void Bounded(Action work) => Bounded(() =>
    {
        work();
        return 0;
    });
}
