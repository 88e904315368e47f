using System.Buffers.Binary;
using System.Text;
using Wrenchwell.Desktop.Platform;

namespace Wrenchwell.Desktop.Tests;

/// <summary>The program's icon: the logo drawn in pixels, and the files each desktop reads it from.</summary>
public sealed class AppIconTests : IDisposable
{
    private const int Navy = 0x2B3A55;
    private const int Orange = 0xF2A541;
    private readonly string _folder = Directory.CreateTempSubdirectory("wrenchwell-icon-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Points of the logo in its own units (origin at the tile's centre, y up) and what lies there: the wrench is
    /// turned 45° clockwise, so its jaw opens to the upper right and its ring sits at the lower left.
    /// </summary>
    public static TheoryData<string, float, float, int> Points() => new()
    {
        { "the handle at the centre", 0f, 0f, Orange },
        { "the tile at the upper left", -80f, 80f, Navy },
        { "the tile at the lower right", 80f, -80f, Navy },
        { "the ring's hole", -62.2f, -62.2f, Navy },
        { "the ring around the hole", -80f, -80f, Orange },
        { "the open jaw", 69.3f, 69.3f, Navy },
        { "the jaw's head beside the opening", 73.5f, 17.0f, Orange },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_icon_shows_the_logo(string what, float x, float y, int colour)
    {
        const int side = 256;
        PngImage icon = Write(side);
        float pixelsPerUnit = side * (1f - (2f * AppIcon.Margin)) / 260f;
        int px = (int)((side / 2f) + (x * pixelsPerUnit));
        int py = (int)((side / 2f) - (y * pixelsPerUnit));

        Assert.True(icon.Rgb(px, py) == colour, $"{what}: {icon.Rgb(px, py):X6} at ({px}, {py})");
        Assert.Equal(255, icon.Alpha(px, py));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void Its_corners_are_clear_and_its_edges_smooth(int side)
    {
        PngImage icon = Write(side);

        Assert.Equal((side, side), (icon.Width, icon.Height));
        Assert.Equal(0, icon.Alpha(0, 0));
        Assert.Equal(0, icon.Alpha(side - 1, side - 1));
        // Around the tile's rounded corners some pixels are partly covered: the edge is smoothed, not stepped.
        int corner = side / 4;
        var alphas = Enumerable.Range(0, corner * corner).Select(i => icon.Alpha(i % corner, i / corner)).ToList();
        Assert.Contains(alphas, a => a is > 0 and < 255);
    }

    [Fact]
    public void Png_chunks_carry_their_checksums()
    {
        byte[] png = AppIcon.Png(8);

        // The last chunk is the empty IEND, whose checksum every PNG file shares.
        Assert.Equal([0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82], png[^12..]);
    }

    [Fact]
    public void The_windows_icon_holds_each_size_as_a_png()
    {
        byte[] ico = AppIcon.Ico();

        Assert.Equal((0, 1, 6), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        var sides = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            ReadOnlySpan<byte> entry = ico.AsSpan(6 + (16 * i), 16);
            int side = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length, $"entry {i} runs past the file");
            Assert.Equal(0x89, ico[offset]);
            Assert.Equal("PNG", Encoding.ASCII.GetString(ico, offset + 1, 3));
            Assert.Equal(side, BinaryPrimitives.ReadInt32BigEndian(ico.AsSpan(offset + 16))); // the PNG's own width
            sides.Add(side);
        }

        Assert.Equal([16, 24, 32, 48, 64, 256], sides);
    }

    [Fact]
    public void The_mac_icon_lists_its_entries_with_their_lengths()
    {
        byte[] icns = AppIcon.Icns();

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<(string, int)>();
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            types.Add((Encoding.ASCII.GetString(icns, at, 4), BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 8 + 16))));
            at += length;
        }

        Assert.Equal([("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)], types);
    }

    /// <summary>The icons the release builds take (and the Windows program is built with) are the ones the code draws now.</summary>
    [Fact]
    public void The_icons_kept_for_the_release_builds_are_the_ones_the_code_draws()
    {
        string? root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Wrenchwell.slnx")))
        {
            root = Path.GetDirectoryName(root);
        }

        Assert.NotNull(root);
        string kept = Path.Combine(root, "packaging", "icons");
        string drawn = Path.Combine(_folder, "drawn");
        IReadOnlyList<string> files = AppIcon.WriteAll(drawn);

        Assert.Equal(files.Select(Path.GetFileName).Order(), Directory.GetFiles(kept).Select(Path.GetFileName).Order());
        foreach (string file in files)
        {
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(kept, Path.GetFileName(file)))),
                $"packaging/icons/{Path.GetFileName(file)} differs from the drawn icon: run 'wrenchwell icon write packaging/icons'");
        }
    }

    private PngImage Write(int side)
    {
        string path = Path.Combine(_folder, $"icon-{side}.png");
        File.WriteAllBytes(path, AppIcon.Png(side));
        return PngImage.Read(path);
    }
}
