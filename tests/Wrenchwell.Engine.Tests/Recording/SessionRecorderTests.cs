/*
 * Drives a Runtime with a SessionRecorder attached and checks the bytes that end up in a memory
 * stream, along with the header's own round trip. A recording is made in a fixed order: build the
 * recorder on the stream, set it on the runtime, feed input and step, notify the quit, then finish
 * with the closing save. Records walks the result after the header, so the tests compare kinds and
 * step lengths instead of raw bytes.
 */
using System.Numerics;

namespace Wrenchwell.Engine.Tests.Recording;

/// <summary>
/// The recorder on a runtime: every frame and event reaches the file in its order once flushed, across its kept
/// buffers; it stops with a cut at its size limit; a header naming a file outside the data folder is refused.
/// </summary>
public sealed class SessionRecorderTests
{
    /// <summary>
    /// A fixed time, used both for the header and for the clock handed to the recorder, keeps the
    /// tests independent of the real clock.
    /// </summary>
    private static readonly DateTime Start = new(2027, 1, 3, 12, 0, 0, DateTimeKind.Local);

    private static TapeHeader Header(params (string, byte[])[] files) =>
        new("test", 7, Start.Ticks, DateTimeKind.Local, 540, 960, 96f, 0.25f, new byte[32], new byte[32], false, false, files, []);

    /// <summary>The records after the header: kind and, for a step, its length.</summary>
    private static List<(TapeRecord Kind, float Seconds)> Records(byte[] tape)
    {
        // Besides checking the header, this gives the offset of the first record behind it.
        TapeFormat.ReadHeader(tape, out int at);
        var list = new List<(TapeRecord, float)>();
        var r = new TapeCursor(tape.AsSpan(at));
        while (!r.AtEnd)
        {
            var kind = (TapeRecord)r.Byte();
            float seconds = 0f;
            // A record carries no total length, so each branch must consume exactly what its kind
            // holds; one byte too many or too few and later bytes would be taken for kinds. A
            // step, for instance, is its kind, a float and a varint.
            switch (kind)
            {
                case TapeRecord.Step:
                    seconds = r.Single();
                    r.Varint(ulong.MaxValue);
                    break;
                case TapeRecord.PointerDown or TapeRecord.PointerUp or TapeRecord.PointerMove:
                    r.Take(8);
                    break;
                case TapeRecord.KeyDown or TapeRecord.KeyUp:
                    r.Varint(int.MaxValue);
                    break;
                case TapeRecord.Checkpoint:
                    r.Varint(ulong.MaxValue);
                    r.Take(8);
                    break;
                case TapeRecord.Cut or TapeRecord.Quit:
                    break;
                default:
                    // The end record is not handled above and lands here, so a finished tape must
                    // have its end cut off before it is passed in.
                    throw new InvalidDataException("unexpected record " + kind);
            }

            list.Add((kind, seconds));
        }

        return list;
    }

    [Fact]
    public void Frames_and_events_of_more_than_one_buffer_reach_the_file_whole_and_in_order_at_the_flush()
    {
        var file = new MemoryStream();
        var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        ulong digest = 0;
        var recorder = new SessionRecorder(file, Header(), () => ++digest, () => Start.AddSeconds(1));
        runtime.Recorder = recorder;
        // Taken once the recorder is built, so anything its constructor writes is counted, and
        // growth after this comes from the frames.
        long headerLength = file.Length;

        // 40 000 frames with a key each: far more than one kept buffer holds between two saves.
        for (int i = 0; i < 40_000; i++)
        {
            // The key is fed before the step, so its record must come first; that is why the tape
            // opens with a key.
            runtime.Input.FeedKeyDown(KeyCode.A + (i % 3));
            // Lengths run from 0 to 0.06 and start over every seven frames, so neighbours always
            // differ and a swapped frame shows. Frame 9 has 9 % 7 = 2, that is 0.02.
            runtime.Step(i % 7 / 100f);
        }

        Assert.Equal(headerLength, file.Length); // nothing written during the frames
        recorder.Flush();
        // The quit comes after the flush and before Finish, so it must still reach the file, as
        // the last record ahead of the end.
        runtime.NotifyQuit();
        recorder.Finish([9, 9]);

        List<(TapeRecord Kind, float Seconds)> records = Records(file.ToArray()[..^4]); // the end record and its save, read apart below
        Assert.Equal(40_000, records.Count(r => r.Kind == TapeRecord.Step));
        Assert.Equal(40_000, records.Count(r => r.Kind == TapeRecord.KeyDown));
        Assert.Equal(40_000 / TapeFormat.CheckpointEvery, records.Count(r => r.Kind == TapeRecord.Checkpoint));
        float[] lengths = records.Where(r => r.Kind == TapeRecord.Step).Select(r => r.Seconds).ToArray();
        // Compared without tolerance: the float must come back from the tape exactly as it was
        // passed to Step.
        Assert.All(Enumerable.Range(0, lengths.Length), i => Assert.Equal(i % 7 / 100f, lengths[i]));
        Assert.Equal(TapeRecord.KeyDown, records[0].Kind);
        Assert.Equal(TapeRecord.Quit, records[^1].Kind);
        Assert.Equal(new byte[] { (byte)TapeRecord.End, 2, 9, 9 }, file.ToArray()[^4..]);
    }

    [Fact]
    public void At_its_size_limit_the_recording_stops_with_a_cut_and_stays_under_the_limit()
    {
        var file = new MemoryStream();
        var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        // A frame here takes at least 15 bytes, 9 for the move and 6 for the step, so 2000 frames
        // would need about 30,000 and the limit is reached early.
        const long Limit = 4096;
        var recorder = new SessionRecorder(file, Header(), null, () => Start, Limit);
        runtime.Recorder = recorder;
        for (int i = 0; i < 2000; i++)
        {
            runtime.Input.FeedPointerMove(new Vector2(i, i));
            runtime.Step(0.016f);
        }

        Assert.True(recorder.stopped);
        // Finishing a stopped recording must not add its 100 bytes: the cut has to stay the last
        // record, and Records would throw on an end record.
        recorder.Finish(new byte[100]);
        byte[] tape = file.ToArray();
        Assert.True(tape.Length <= Limit, $"{tape.Length} bytes");
        Assert.Equal(TapeRecord.Cut, Records(tape)[^1].Kind);
    }

    public static TheoryData<string> OutsideNames() => new() { "../prefs.json", "/etc/passwd", "SaveGame/../../x", "a//b", "C:\\x", "" };

    [Theory]
    [MemberData(nameof(OutsideNames))]
    public void A_header_naming_a_file_outside_the_data_folder_is_refused(string name)
    {
        // Writing does not check the names; the refusal belongs to ReadHeader, because a tape can
        // come from elsewhere.
        byte[] header = TapeFormat.WriteHeader(Header((name, [1])));
        Assert.Throws<InvalidDataException>(() => TapeFormat.ReadHeader(header, out _));
    }

    [Fact]
    public void A_header_reads_back_as_written()
    {
        TapeHeader written = Header(("SaveGame/data.bin", [1, 2, 3]), ("prefs.json", []));
        TapeHeader read = TapeFormat.ReadHeader(TapeFormat.WriteHeader(written), out _);
        Assert.Equal((written.Version, written.Seed, written.Start, written.ScreenWidth, written.ScreenHeight), (read.Version, read.Seed, read.Start, read.ScreenWidth, read.ScreenHeight));
        // The bytes are compared as hex text because arrays inside a tuple are equal only when
        // they are the same object. The second file is empty and must keep its place in the list.
        Assert.Equal(written.Files.Select(f => (f.Name, Convert.ToHexString(f.Bytes))), read.Files.Select(f => (f.Name, Convert.ToHexString(f.Bytes))));
    }
}
