using System.Buffers.Binary;
using System.Text;

namespace Wrenchwell.Engine;

/// <summary>The kinds of record in a session recording, in the order the host handed them to the runtime.</summary>
public enum TapeRecord : byte
{
    /// <summary>One frame: its real length (float seconds) and the wall clock's move since the last frame (ticks).</summary>
    Step = 1,
    PointerDown = 2,
    PointerMove = 3,
    PointerUp = 4,
    KeyDown = 5,
    KeyUp = 6,
    Scroll = 7,
    Pinch = 8,
    /// <summary>The window changed size: width, height, dots per inch.</summary>
    Resize = 9,
    /// <summary>The application went to the background (1) or came back (0).</summary>
    Pause = 10,
    Quit = 11,
    /// <summary>The controller reads differently from the frame before; written right after the frame's step.</summary>
    Gamepad = 12,
    /// <summary>The digest of the wallet and the floor after a frame: the frame number and 8 bytes.</summary>
    Checkpoint = 13,
    /// <summary>The recording reached its size limit here; nothing follows.</summary>
    Cut = 14,
    /// <summary>The session ended: the save file it ended with follows (length and bytes).</summary>
    End = 15,
}

/// <summary>
/// The layout of a session recording ("replays/*.wwreplay"): a header (magic, format, the program's version, seed,
/// wall clock at the start, screen, the hashes of the tables and the configuration, whether developer tools were
/// on, the files the game read at start, name and bytes, and the environment settings it read), then one record after another, little-endian,
/// lengths and integers as variable-length numbers.
/// </summary>
public static class TapeFormat
{
    public static ReadOnlySpan<byte> Magic => "WWREPLAY"u8;

    public const int FormatVersion = 1;

    /// <summary>Largest recording written or read (the recorder stops at it with a <see cref="TapeRecord.Cut"/>).</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>Largest starting file kept (a save, the preferences); a larger one is refused when read back.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Most starting files a header holds.</summary>
    public const int MaxFiles = 16;

    /// <summary>Frames between two digests of the wallet and the floor.</summary>
    public const int CheckpointEvery = 30;

    public static int WriteVarint(Span<byte> to, ulong value)
    {
        int n = 0;
        while (value >= 0x80)
        {
            to[n++] = (byte)(value | 0x80);
            value >>= 7;
        }

        to[n++] = (byte)value;
        return n;
    }

    public static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    public static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    /// <summary>Writes a header; the files are (name relative to the data folder, bytes).</summary>
    public static byte[] WriteHeader(TapeHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write7BitEncodedInt(FormatVersion);
        w.Write(header.Version);
        w.Write(header.Seed);
        w.Write(header.StartTicks);
        w.Write((byte)header.StartKind);
        w.Write(header.ScreenWidth);
        w.Write(header.ScreenHeight);
        w.Write(header.Dpi);
        w.Write(header.MaxFrameSeconds);
        w.Write7BitEncodedInt(header.TablesHash.Length);
        w.Write(header.TablesHash);
        w.Write7BitEncodedInt(header.ConfigurationHash.Length);
        w.Write(header.ConfigurationHash);
        w.Write(header.DeveloperTools);
        w.Write(header.ConfigurationDownloaded);
        w.Write7BitEncodedInt(header.Files.Count);
        foreach ((string name, byte[] bytes) in header.Files)
        {
            w.Write(name);
            w.Write7BitEncodedInt(bytes.Length);
            w.Write(bytes);
        }

        w.Write7BitEncodedInt(header.Environment.Count);
        foreach ((string name, string value) in header.Environment)
        {
            w.Write(name);
            w.Write(value);
        }

        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Reads a header; throws <see cref="InvalidDataException"/> for anything out of shape or range.</summary>
    public static TapeHeader ReadHeader(ReadOnlySpan<byte> data, out int length)
    {
        var r = new TapeCursor(data);
        if (!r.Take(Magic.Length).SequenceEqual(Magic))
        {
            throw new InvalidDataException("this is not a Wrenchwell recording");
        }

        int format = (int)r.Varint(int.MaxValue);
        if (format != FormatVersion)
        {
            throw new InvalidDataException($"recording format {format}; this program reads format {FormatVersion}");
        }

        string version = r.Text(200);
        int seed = r.Int32();
        long ticks = r.Int64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            throw new InvalidDataException("the starting time is out of range");
        }

        byte kind = r.Byte();
        if (kind > (byte)DateTimeKind.Local)
        {
            throw new InvalidDataException("the starting time's kind is out of range");
        }

        int width = r.Int32(), height = r.Int32();
        float dpi = r.Single();
        float maxFrame = r.Single();
        if (width is < 1 or > 32768 || height is < 1 or > 32768 || dpi is <= 0f or > 2000f || maxFrame is <= 0f or > 60f)
        {
            throw new InvalidDataException("the screen size or the longest frame is out of range");
        }

        byte[] tables = r.Take((int)r.Varint(64)).ToArray();
        byte[] config = r.Take((int)r.Varint(64)).ToArray();
        bool dev = r.Byte() != 0;
        bool downloaded = r.Byte() != 0;
        int count = (int)r.Varint(MaxFiles);
        var files = new List<(string, byte[])>(count);
        for (int i = 0; i < count; i++)
        {
            string name = r.Text(200);
            if (!IsPlainRelativeName(name))
            {
                throw new InvalidDataException("a starting file's name leaves the data folder");
            }

            files.Add((name, r.Take((int)r.Varint(MaxFileBytes)).ToArray()));
        }

        int settings = (int)r.Varint(MaxFiles);
        var environment = new List<(string, string)>(settings);
        for (int i = 0; i < settings; i++)
        {
            environment.Add((r.Text(200), r.Text(1000)));
        }

        length = r.Position;
        return new TapeHeader(version, seed, ticks, (DateTimeKind)kind, width, height, dpi, maxFrame, tables, config, dev, downloaded, files, environment);
    }

    /// <summary>A name below the data folder: no rooted path, no "..", no empty part.</summary>
    public static bool IsPlainRelativeName(string name) =>
        name.Length > 0 && !Path.IsPathRooted(name) && !name.Contains('\\')
        && name.Split('/').All(part => part.Length > 0 && part != "." && part != "..");
}

/// <summary>What a recording starts from.</summary>
public sealed record TapeHeader(
    string Version,
    int Seed,
    long StartTicks,
    DateTimeKind StartKind,
    int ScreenWidth,
    int ScreenHeight,
    float Dpi,
    float MaxFrameSeconds,
    byte[] TablesHash,
    byte[] ConfigurationHash,
    bool DeveloperTools,
    bool ConfigurationDownloaded,
    IReadOnlyList<(string Name, byte[] Bytes)> Files,
    IReadOnlyList<(string Name, string Value)> Environment)
{
    public DateTime Start => new(StartTicks, StartKind);
}

/// <summary>Reads a recording's bytes with every length checked against what is left.</summary>
public ref struct TapeCursor
{
    private readonly ReadOnlySpan<byte> _data;

    public TapeCursor(ReadOnlySpan<byte> data)
    {
        _data = data;
        Position = 0;
    }

    public int Position { get; private set; }

    public bool AtEnd => Position >= _data.Length;

    public ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > _data.Length - Position)
        {
            throw new InvalidDataException("the recording ends in the middle of a record");
        }

        ReadOnlySpan<byte> s = _data.Slice(Position, count);
        Position += count;
        return s;
    }

    public byte Byte() => Take(1)[0];

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float Single()
    {
        float f = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        return float.IsFinite(f) ? f : throw new InvalidDataException("a number in the recording is not finite");
    }

    public ulong Varint(ulong max)
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value <= max ? value : throw new InvalidDataException($"a count in the recording is above {max}");
            }
        }

        throw new InvalidDataException("a number in the recording is too long");
    }

    /// <summary>A BinaryWriter string: its byte length (7-bit) and UTF-8.</summary>
    public string Text(int maxBytes) => Encoding.UTF8.GetString(Take((int)Varint((ulong)maxBytes)));
}
