/*
 * Reads a font's table directory, finds its character map and collects the code points that lead
 * to a glyph other than 0. Read passes one set down through ReadCmap to the format readers, so the
 * result is the union of the Unicode subtables they understand. Offsets come straight from the
 * file and are checked only when a number is read through U16 or U32.
 */
using System.Buffers.Binary;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// The characters a TrueType face has a glyph for, read from its character map (the "cmap" table, formats 4 and
/// 12). A character outside it would be drawn as the face's replacement box.
/// </summary>
internal static class FontCoverage
{
    /// <summary>The code points <paramref name="font"/> maps to a real glyph; empty when the file has no usable map.</summary>
    public static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        var covered = new HashSet<int>();
        try
        {
            int tables = U16(font, 4);
            for (int i = 0; i < tables; i++)
            {
                // The directory starts after a 12-byte header and has 16 bytes a record, with the
                // table's offset at byte 8; record 2 is at 12 + 32 = 44.
                int record = 12 + (16 * i);
                if (U32(font, record) == 0x636D6170) // "cmap"
                {
                    ReadCmap(font, (int)U32(font, record + 8), covered);
                }
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A cut or damaged table: what was read so far stands.
        }

        return covered;
    }

    private static void ReadCmap(ReadOnlySpan<byte> font, int cmap, HashSet<int> covered)
    {
        int count = U16(font, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int platform = U16(font, cmap + 4 + (8 * i));
            int encoding = U16(font, cmap + 6 + (8 * i));
            int at = cmap + (int)U32(font, cmap + 8 + (8 * i));
            // Other platforms and encodings may key their maps by codes that are not Unicode,
            // which would put wrong characters in the set.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }

            switch (U16(font, at))
            {
                case 4:
                    Format4(font, at, covered);
                    break;
                case 12:
                    Format12(font, at, covered);
                    break;
            }
        }
    }

    private static void Format4(ReadOnlySpan<byte> font, int at, HashSet<int> covered)
    {
        // The file stores twice the segment count. Four parallel arrays follow, with two padding
        // bytes after the first: for 3 segments and at = 0 they start at 14, 22, 28 and 34.
        int segments = U16(font, at + 6) / 2;
        int ends = at + 14;
        int starts = ends + (2 * segments) + 2;
        int deltas = starts + (2 * segments);
        int offsets = deltas + (2 * segments);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + (2 * s));
            int start = U16(font, starts + (2 * s));
            int delta = (short)U16(font, deltas + (2 * s));
            int offsetAt = offsets + (2 * s);
            int offset = U16(font, offsetAt);
            // 0xFFFF is left out because it closes the segment list and is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // With offset 0 the glyph is the code plus delta, modulo 65536: code 65 with delta
                // -36 gives 29. Otherwise the offset counts from its own position in the file.
                int glyph = offset == 0
                    ? (c + delta) & 0xFFFF
                    : U16(font, offsetAt + offset + (2 * (c - start)));
                // A 0 from the glyph array means missing; adding delta to it would make it look
                // like a real glyph.
                if (offset != 0 && glyph != 0)
                {
                    glyph = (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    covered.Add(c);
                }
            }
        }
    }

    private static void Format12(ReadOnlySpan<byte> font, int at, HashSet<int> covered)
    {
        long groups = U32(font, at + 12);
        // The group cap and the clamp to the last Unicode code point bound the work when a damaged
        // file claims huge counts or ranges.
        for (long g = 0; g < groups && g < 100_000; g++)
        {
            int group = at + 16 + (int)(12 * g);
            long start = U32(font, group);
            long end = Math.Min(U32(font, group + 4), 0x10FFFF);
            long glyph = U32(font, group + 8);
            for (long c = start; c <= end; c++, glyph++)
            {
                if (glyph != 0)
                {
                    covered.Add((int)c);
                }
            }
        }
    }

    /// <summary>
    /// Slice throws ArgumentOutOfRangeException for a negative or too large position, which Read
    /// catches to end the walk.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static long U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
