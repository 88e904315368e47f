using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Wrenchwell.Boot;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Platform;

/// <summary>
/// The program's icon: the game's logo (<see cref="GameLogo"/>) drawn by our own code into a square of pixels,
/// with smooth edges, and written as the files the desktops want (PNG, Windows .ico, macOS .icns).
/// </summary>
internal static class AppIcon
{
    /// <summary>The sizes a Linux desktop looks for (hicolor/NxN/apps).</summary>
    public static readonly int[] LinuxSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes inside the Windows icon (each as PNG, as Windows Vista and later read them).</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 256];

    /// <summary>The macOS icon's entries: type and side (PNG inside each).</summary>
    public static readonly (string Type, int Side)[] MacEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>Part of the side left clear around the tile, as desktops expect of an icon.</summary>
    public const float Margin = 1f / 16f;

    /// <summary>The logo as <paramref name="side"/>×<paramref name="side"/> pixels, RGBA, rows from the top, straight (not premultiplied) alpha.</summary>
    public static byte[] Draw(int side)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(side, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(side, 4096);
        float unitsPerPixel = GameLogo.Tile.Size.X / (side * (1f - (2f * Margin)));
        float turn = -GameLogo.WrenchTurn * MathF.PI / 180f; // a point of the icon, turned back into the wrench's frame
        (float sin, float cos) = MathF.SinCos(turn);
        var pixels = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                // The pixel's centre in the logo's units: origin at the tile's centre, y up.
                var p = new Vector2((x + 0.5f - (side / 2f)) * unitsPerPixel, ((side / 2f) - (y + 0.5f)) * unitsPerPixel);
                var inWrench = new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));
                Vector4 colour = Over(Vector4.Zero, GameLogo.Tile, p, unitsPerPixel);
                foreach (LogoShape shape in GameLogo.Wrench)
                {
                    colour = Over(colour, shape, inWrench, unitsPerPixel);
                }

                int at = ((y * side) + x) * 4;
                float a = colour.W;
                pixels[at] = Byte(a > 0 ? colour.X / a : 0);
                pixels[at + 1] = Byte(a > 0 ? colour.Y / a : 0);
                pixels[at + 2] = Byte(a > 0 ? colour.Z / a : 0);
                pixels[at + 3] = Byte(a);
            }
        }

        return pixels;
    }

    /// <summary>A shape over what is drawn so far (premultiplied), covering the pixel as far as its edge goes through it.</summary>
    private static Vector4 Over(Vector4 below, LogoShape shape, Vector2 p, float unitsPerPixel)
    {
        Vector2 half = shape.Size / 2f;
        float radius = MathF.Min(shape.Radius, MathF.Min(half.X, half.Y));
        Vector2 q = Vector2.Abs(p - shape.Center) - half + new Vector2(radius);
        float distance = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        float cover = Math.Clamp(0.5f - (distance / unitsPerPixel), 0f, 1f) * shape.Color.a;
        var top = new Vector4(shape.Color.r * cover, shape.Color.g * cover, shape.Color.b * cover, cover);
        return top + (below * (1f - cover));
    }

    private static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    /// <summary>The logo at <paramref name="side"/> pixels as a PNG file's bytes.</summary>
    public static byte[] Png(int side) => Png(Draw(side), side, side);

    /// <summary>A PNG file of RGBA pixels (8 bits a channel, no interlacing).</summary>
    public static byte[] Png(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                zlib.WriteByte(0); // no filter
                zlib.Write(rgba, y * width * 4, width * 4);
            }
        }

        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>A Windows icon holding the logo at each of <see cref="WindowsSizes"/>, each as PNG.</summary>
    public static byte[] Ico()
    {
        byte[][] images = WindowsSizes.Select(Png).ToArray();
        var file = new MemoryStream();
        var writer = new BinaryWriter(file);
        writer.Write((ushort)0);
        writer.Write((ushort)1); // an icon
        writer.Write((ushort)images.Length);
        int offset = 6 + (16 * images.Length);
        for (int i = 0; i < images.Length; i++)
        {
            int side = WindowsSizes[i];
            writer.Write((byte)(side >= 256 ? 0 : side)); // 0 stands for 256
            writer.Write((byte)(side >= 256 ? 0 : side));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(images[i].Length);
            writer.Write(offset);
            offset += images[i].Length;
        }

        foreach (byte[] image in images)
        {
            writer.Write(image);
        }

        writer.Flush();
        return file.ToArray();
    }

    /// <summary>A macOS icon holding the logo at each of <see cref="MacEntries"/>, each as PNG.</summary>
    public static byte[] Icns()
    {
        var entries = MacEntries.Select(e => (e.Type, Data: Png(e.Side))).ToArray();
        var file = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(length, 8 + entries.Sum(e => 8 + e.Data.Length));
        file.Write(length);
        foreach ((string type, byte[] data) in entries)
        {
            file.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(length, 8 + data.Length);
            file.Write(length);
            file.Write(data);
        }

        return file.ToArray();
    }

    /// <summary>Writes every icon file into <paramref name="folder"/>: wrenchwell-N.png for each Linux size, wrenchwell.ico, wrenchwell.icns.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (int side in LinuxSizes)
        {
            written.Add(Write(Path.Combine(folder, $"wrenchwell-{side}.png"), Png(side)));
        }

        written.Add(Write(Path.Combine(folder, "wrenchwell.ico"), Ico()));
        written.Add(Write(Path.Combine(folder, "wrenchwell.icns"), Icns()));
        return written;
    }

    private static string Write(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typeBytes, data));
        file.Write(number);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }

        return c;
    }).ToArray();

    private static uint Crc32(byte[] type, byte[] data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in type.Concat(data))
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }
}
