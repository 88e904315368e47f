/*
 * Damages sound save files at random and checks how SaveRecordReader copes with the result. Corpus
 * supplies the sound files and Mutate makes one damaged copy per call, drawing all its choices
 * from the Random it is given, so a fixed seed replays the same cases in the same order. Each
 * input is read under a guard for exceptions and a limit on allocation, and whatever is accepted
 * must survive being written and read again. SaveReaderAgreementTests uses Corpus and Mutate as
 * well.
 */
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Tests.Persistence;

/// <summary>
/// Thousands of damaged files, made from sound ones by seeded mutations: the reader answers every one
/// with a record or a clean refusal, never an exception, and never allocates out of proportion.
/// </summary>
public class SaveReaderFuzzTests
{
    private const int Cases = 6000;

    /// <summary>
    /// Values at the edges of signed and unsigned 8-, 16- and 32-bit ranges, which the last
    /// mutation writes over four bytes.
    /// </summary>
    private static readonly int[] Interesting = [0, 1, -1, 2, 255, 256, 0x7FFF, 0xFFFF, 0x10000, int.MaxValue, int.MinValue, 0x7FFFFFC7];

    [Fact]
    public void Every_mutated_file_is_read_or_refused_cleanly()
    {
        var corpus = Corpus();
        var random = new Random(0x5A7E);
        int accepted = 0;
        for (int i = 0; i < Cases; i++)
        {
            byte[] input = Mutate(random, corpus);
            // Taken after the input is built, so only the read is counted. The counter is per
            // thread, which keeps tests running in parallel out of the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool read;
            object? record;
            try
            {
                read = SaveRecordReader.TryRead(input, out record, out _);
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i} threw {e.GetType().Name}: {e.Message}\ninput: {Convert.ToHexString(input)}");
                // Neither read nor record has a value on this path, so the method has to leave
                // here.
                return;
            }

            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // 64L << 20 is 67,108,864 bytes, a fixed ceiling that does not grow with the file.
            Assert.True(allocated < 64L << 20, $"case {i} allocated {allocated} bytes for a {input.Length}-byte file");

            if (read)
            {
                // Whatever is accepted is a coherent record: written and read again, it stays the same.
                accepted++;
                var again = Reference.Ours(record!);
                Assert.True(SaveRecordReader.TryRead(again, out object? second, out string? error), $"case {i}: {error}");
                // The comparison is between the two rewritten forms, not with the input: an
                // accepted file may come from the earlier build's layout or hold null collections,
                // which the reader replaces with empty ones.
                SaveRecordWriterTests.AssertSameBytes(again, Reference.Ours(second), $"case {i}");
            }
        }

        // Some mutations (a flipped flag, a changed number) leave a sound record; most do not.
        Assert.InRange(accepted, 1, Cases - 1);
    }

    internal static byte[][] Corpus() =>
    [
        Reference.Ours(PlayerData.GetDefaultPlayerData()),
        Reference.Ours(SampleRecords.SeveralLocations()),
        Reference.Ours(SampleRecords.MixedMaps()),
        Reference.Ours(SampleRecords.SpareCapacity()),
        Reference.Ours(SampleRecords.SharedNames()),
        Reference.Ours(SampleRecords.NullCollections()),
        Reference.Serialize(new EarlierBuild.PlayerData()),
        Reference.Ours(new PrivacyPlayerData { hasAccepted = true }),
    ];

    internal static byte[] Mutate(Random random, byte[][] corpus)
    {
        byte[] source = corpus[random.Next(corpus.Length)];
        var bytes = new List<byte>(source);
        // Half the time the inner bound is 1 and gives a single step; otherwise there are one to
        // six.
        int steps = 1 + random.Next(random.Next(2) == 0 ? 1 : 6);
        // A truncation at offset 0 empties the list, and a further step would then have no byte to
        // index.
        for (int step = 0; step < steps && bytes.Count > 0; step++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(8))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 3:
                    bytes.InsertRange(at, RandomBytes(random, 1 + random.Next(8)));
                    break;
                case 4:
                    // The cut is clamped to what is left: with 3 bytes after the chosen offset, a
                    // draw of 10 removes 3.
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                    break;
                case 5:
                    {
                        // Splice: the head of this file, the tail of another.
                        byte[] other = corpus[random.Next(corpus.Length)];
                        // The two cut points are independent, so the result holds at +
                        // other.Length - from bytes and its inner offsets and ids need not fit
                        // together. The other file may be the same one.
                        int from = random.Next(other.Length);
                        bytes.RemoveRange(at, bytes.Count - at);
                        bytes.AddRange(other.AsSpan(from).ToArray());
                        break;
                    }

                case 6:
                    {
                        int length = Math.Min(bytes.Count - at, 1 + random.Next(32));
                        // GetRange copies the run before the insertion moves it, so up to 32 bytes
                        // appear twice in a row.
                        bytes.InsertRange(at, bytes.GetRange(at, length));
                        break;
                    }

                default:
                    {
                        // A count or length set to a value that breaks limits.
                        var value = BitConverter.GetBytes(Interesting[random.Next(Interesting.Length)]);
                        // Overwrites in place and stops at the end of the file: at Count - 2, only
                        // the first two bytes of the value are written.
                        for (int k = 0; k < 4 && at + k < bytes.Count; k++)
                        {
                            bytes[at + k] = value[k];
                        }

                        break;
                    }
            }
        }

        return bytes.ToArray();
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
