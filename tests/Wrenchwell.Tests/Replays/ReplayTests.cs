/*
 * Records real sessions in a headless host, runs the replay command on the files and checks exit
 * codes, JSON and error text. RecordSession plays one scripted session and returns the frame and
 * place of its tap; tests then replay the file as it is, or after changing its header, its tap or
 * its length. A divergence ends with ExitCode.Failed and a report, while a file that cannot be
 * replayed ends with ExitCode.Usage and an error only. The last tests look at what starting a
 * session does on disk: which old recordings go, and which starting files enter the header. Frame
 * numbers are counted by hand, so each host call that advances frames before the tap's release
 * must be matched in the count.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Wrenchwell.Boot;
using Wrenchwell.Commands;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Replays;

namespace Wrenchwell.Tests.Replays;

/// <summary>
/// A headless session recorded the way the window records one: a new player hires the first workers with a tap on
/// the workers card, plays on and quits. Its replay is exact; the same recording with the tap moved off the card is
/// caught at the first digest after the tap; recordings of another build or other tables are refused.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one has its own folder, and Dispose
    /// deletes it with the recordings in it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wrenchwell-replay-test-").FullName;

    public void Dispose()
    {
        GameClock.UseDeviceClock();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The recorded session: its file and the frame in which the tap on the workers card was released.</summary>
    private (string Path, long ClickFrame, Vector2 Tap) RecordSession()
    {
        // Size and seed are fixed so the session runs under known conditions. The data folder's
        // name counts the directories already there: the first session of a test gets data0.
        var host = new TestHost(new RuntimeOptions
        {
            ScreenWidth = 540,
            ScreenHeight = 960,
            RandomSeed = 11,
            LogToConsole = false,
            DataPath = Path.Combine(_folder, "data" + Directory.GetDirectories(_folder).Length),
        });
        string path;
        long frames = 0;
        Vector2 tap;
        using (host)
        {
            PersistentData.ResetInstance();
            SessionRecording recording = SessionRecording.Start(host.Runtime, 0.25f, developerTools: false, configurationDownloaded: false)!;
            path = recording.path;
            GameBoot.Install(host.Runtime, new GameBootOptions { NoConfigDownload = true });
            GameBoot.Start(host.Runtime);
            Button workers = null!;
            // Waits up to 3600 frames, a minute at 60 frames a second, for a usable button and at
            // least 150 coins. The button is looked up again in each pass and is null while none
            // is usable, which the assertion after the loop catches.
            while (frames < 60 * 60)
            {
                host.Frame();
                frames++;
                workers = EngineObject.FindObjectsOfType<Button>(true).FirstOrDefault(b => b.gameObject.name == "UpgradeWorkersButton" && b.interactable && b.isActiveAndEnabled)!;
                if (workers is not null && GameManager.Instance.progress.locationProgressList[0].softCurrency >= 150)
                {
                    break;
                }
            }

            Assert.NotNull(workers);
            host.Frames(600); // the loading cover lifts and the introduction points at the card
            frames += 600;

            // The press lands 5 frames after a digest, so the press and its release fall between two digests.
            while (frames % TapeFormat.CheckpointEvery != 5)
            {
                host.Frame();
                frames++;
            }

            tap = workers.rectTransform.GetScreenCenter();
            ulong before = GameManager.Instance.progress.locationProgressList[0].softCurrency;
            host.Tap(tap);
            // The tap takes two frames, one for the press and one for the release, so the count
            // now stands at the release.
            frames += 2;
            Assert.True(GameManager.Instance.progress.locationProgressList[0].softCurrency < before, "the tap on the workers card bought nothing");
            // These 1200 frames are not added to the count, which is returned as the tap's release
            // frame; the test adds 20 * 60 itself when it checks the length.
            host.Seconds(20f);
            // The quit is announced before the recording is finished, and both happen while the
            // host is still alive.
            host.Runtime.NotifyQuit();
            recording.Finish();
        }

        return (path, frames, tap);
    }

    /// <summary>
    /// Runs the replay command in this process, with string writers in place of the console. Empty
    /// standard output becomes a null Json, which is how a refusal is told from a report.
    /// </summary>
    private static (int Code, JsonElement? Json, string Errors) Replay(string path)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = ReplayCommand.Run([path], stdout, stderr);
        string output = stdout.ToString();
        // Clone detaches the element from its JsonDocument, so it can be returned without the
        // document.
        return (code, output.Length > 0 ? JsonDocument.Parse(output).RootElement.Clone() : null, stderr.ToString());
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_save_and_a_moved_tap_is_caught_at_the_first_digest_after_it()
    {
        (string path, long clickFrame, Vector2 tap) = RecordSession();

        (int code, JsonElement? json, string errors) = Replay(path);
        Assert.True(code == ExitCode.Ok, errors + json);
        Assert.True(json!.Value.GetProperty("saveIdentical").GetBoolean());
        Assert.Equal(JsonValueKind.Null, json.Value.GetProperty("firstDivergingFrame").ValueKind);
        Assert.Equal(clickFrame + (20 * 60), json.Value.GetProperty("frames").GetInt64());

        // The same recording with the press and the release moved to the top-left corner, off every card.
        byte[] tape = File.ReadAllBytes(path);
        // MoveTap changes the array in place. The recording at path stays as it was, and the
        // edited bytes go to a second file.
        int moved = MoveTap(tape, tap, new Vector2(3f, 3f));
        // One press and one release: any other count would mean that the tap was missed or that
        // unrelated bytes were rewritten.
        Assert.Equal(2, moved);
        string changed = Path.Combine(_folder, "moved.wwreplay");
        File.WriteAllBytes(changed, tape);
        (code, json, errors) = Replay(changed);
        Assert.True(code == ExitCode.Failed, errors + json);
        // The tap began 5 frames after a digest and took 2, so clickFrame - 7 is that digest's
        // frame. With the digest at frame D the release is at D + 7, and the first digest that can
        // differ is at D + CheckpointEvery.
        long expected = clickFrame - 7 + TapeFormat.CheckpointEvery; // the digest after the press's frame
        Assert.Equal(expected, json!.Value.GetProperty("firstDivergingFrame").GetInt64());
    }

    /// <summary>
    /// Each row changes one header field and keeps the others as recorded, so the refusal can be
    /// traced to that field. The last value is a piece of the expected error text.
    /// </summary>
    public static TheoryData<string, Func<TapeHeader, TapeHeader>, string> Refusals() => new()
    {
        { "another build", h => h with { Version = "0.9.0+0123abc" }, "version 0.9.0+0123abc" },
        { "other tables", h => h with { TablesHash = new byte[32] }, "other designer tables" },
        { "another configuration", h => h with { ConfigurationHash = new byte[32] }, "another configuration" },
        { "a starting file the game never reads", h => h with { Files = [.. h.Files, ("notes.txt", [1])] }, "a file the game never reads" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_recording_that_cannot_be_replayed_exactly_is_refused_with_exit_2(string what, Func<TapeHeader, TapeHeader> change, string said)
    {
        (string path, _, _) = RecordSession();
        byte[] tape = File.ReadAllBytes(path);
        TapeHeader header = TapeFormat.ReadHeader(tape, out int length);
        string other = Path.Combine(_folder, "other.wwreplay");
        // The changed header is written anew, and the records after the old header's length follow
        // byte for byte. The new header may be longer or shorter than the old one.
        File.WriteAllBytes(other, [.. TapeFormat.WriteHeader(change(header)), .. tape.AsSpan(length)]);

        (int code, JsonElement? json, string errors) = Replay(other);
        Assert.True(code == ExitCode.Usage, what);
        Assert.Null(json);
        Assert.Contains(said, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_is_not_a_whole_recording_is_refused_without_a_crash()
    {
        (string path, _, _) = RecordSession();
        byte[] tape = File.ReadAllBytes(path);
        // The three cases fail at different depths: at the very start, within the header, and only
        // at the last record, after a header that reads well.
        var cases = new (string Name, byte[] Bytes, int Code)[]
        {
            ("not a recording", "hello, world"u8.ToArray(), ExitCode.Usage),
            ("cut inside its header", tape[..40], ExitCode.Usage),
            ("cut inside a record", tape[..(tape.Length - 3)], ExitCode.Usage),
        };
        foreach ((string name, byte[] bytes, int expected) in cases)
        {
            string file = Path.Combine(_folder, "broken.wwreplay");
            File.WriteAllBytes(file, bytes);
            (int code, _, string errors) = Replay(file);
            Assert.True(code == expected, $"{name}: exit {code}, {errors}");
            Assert.Contains("error:", errors, StringComparison.Ordinal);
        }

        (int missing, _, string said) = Replay(Path.Combine(_folder, "none.wwreplay"));
        Assert.Equal(ExitCode.Usage, missing);
        Assert.Contains("cannot be read", said, StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_session_keeps_the_last_five_recordings_and_removes_the_oldest()
    {
        string data = Path.Combine(_folder, "kept");
        string folder = Path.Combine(data, ReplayFacts.FolderName);
        Directory.CreateDirectory(folder);
        // Name order and age differ on purpose: session-b is written first and is the oldest,
        // while session-a would be first by name.
        string[] old = ["session-b.wwreplay", "session-a.wwreplay", "session-d.wwreplay", "session-c.wwreplay", "session-e.wwreplay"];
        for (int i = 0; i < old.Length; i++)
        {
            string file = Path.Combine(folder, old[i]);
            File.WriteAllBytes(file, [1]);
            // Times are set an hour apart, since files written in quick succession could otherwise
            // carry the same time.
            File.SetLastWriteTimeUtc(file, new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc).AddHours(i));
        }

        File.WriteAllBytes(Path.Combine(folder, "notes.txt"), [1]);
        using (var host = new TestHost(new RuntimeOptions { LogToConsole = false, DataPath = data }))
        {
            SessionRecording recording = SessionRecording.Start(host.Runtime, 0.25f, developerTools: false, configurationDownloaded: false)!;
            host.Runtime.NotifyQuit();
            recording.Finish();
        }

        // The one written first (by time, not by name) is gone; what is not a recording stays.
        string[] left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        // Five old recordings and the new one make six, of which five are kept; with notes.txt
        // that leaves six files.
        Assert.Equal(6, left.Length);
        Assert.DoesNotContain("session-b.wwreplay", left);
        Assert.Contains("session-a.wwreplay", left);
        Assert.Contains("notes.txt", left);
    }

    [Fact]
    public void A_recording_starts_from_the_rewards_file_so_a_replay_knows_the_goals_collected_and_the_streak()
    {
        string data = Path.Combine(_folder, "rewards");
        string rewards = Path.Combine(data, "SaveGame", "rewards.json");
        Directory.CreateDirectory(Path.GetDirectoryName(rewards)!);
        byte[] kept = """{"daily":{"lastClaimDay":"2027-01-10","day":3},"goals":{"reached":[],"collected":["workers-2"]}}"""u8.ToArray();
        // The file has to be there before the recording starts, because the header holds the files
        // the session began with.
        File.WriteAllBytes(rewards, kept);
        string path;
        using (var host = new TestHost(new RuntimeOptions { LogToConsole = false, DataPath = data }))
        {
            SessionRecording recording = SessionRecording.Start(host.Runtime, 0.25f, developerTools: false, configurationDownloaded: false)!;
            path = recording.path;
            host.Runtime.NotifyQuit();
            recording.Finish();
        }

        TapeHeader header = TapeFormat.ReadHeader(File.ReadAllBytes(path), out _);
        // The header names the file with a forward slash on every platform, and its content must
        // match byte for byte.
        Assert.Contains(header.Files, f => f.Item1 == "SaveGame/rewards.json" && f.Item2.AsSpan().SequenceEqual(kept));
    }

    /// <summary>Moves every press and release at <paramref name="from"/> to <paramref name="to"/> in the raw bytes; returns how many.</summary>
    private static int MoveTap(byte[] tape, Vector2 from, Vector2 to)
    {
        // A position is stored as two little-endian floats, X then Y, four bytes each. The search
        // compares bits, so from must be exactly the recorded position.
        Span<byte> pattern = stackalloc byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(pattern, from.X);
        BinaryPrimitives.WriteSingleLittleEndian(pattern[4..], from.Y);
        int count = 0;
        // Starts at 1 because the byte before the position is the record's kind. The bytes are
        // scanned without parsing records, and the kind together with the eight position bytes
        // keeps chance matches out.
        for (int i = 1; i + 8 <= tape.Length; i++)
        {
            if (tape[i - 1] is (byte)TapeRecord.PointerDown or (byte)TapeRecord.PointerUp && tape.AsSpan(i, 8).SequenceEqual(pattern))
            {
                // The new position takes the same eight bytes, so no record shifts and the rest of
                // the tape still reads.
                BinaryPrimitives.WriteSingleLittleEndian(tape.AsSpan(i), to.X);
                BinaryPrimitives.WriteSingleLittleEndian(tape.AsSpan(i + 4), to.Y);
                count++;
            }
        }

        return count;
    }
}
