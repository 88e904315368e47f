using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Wrenchwell.Core.Persistence;

/// <summary>
/// A read position over a save file's bytes. Every read checks the bytes left first, so a file that ends
/// early throws <see cref="UnreadableException"/> and never reads past its end.
/// </summary>
internal ref struct SaveCursor(ReadOnlySpan<byte> bytes)
{
    private readonly ReadOnlySpan<byte> _bytes = bytes;

    public int Position { get; private set; }

    public readonly int Remaining => _bytes.Length - Position;

    public ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
        {
            throw new UnreadableException("the records end before the file says they do");
        }

        var span = _bytes.Slice(Position, count);
        Position += count;
        return span;
    }

    public readonly byte PeekByte() =>
        Position < _bytes.Length ? _bytes[Position] : throw new UnreadableException("the records end before the file says they do");

    public byte ReadByte() => Take(1)[0];

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    /// <summary>Object and library ids; no record may be numbered 0.</summary>
    public int ReadId()
    {
        int id = ReadInt32();
        return id != 0 ? id : throw new UnreadableException("a record is numbered 0");
    }

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    /// <summary>A text's bytes after its 7-bit length prefix (at most five bytes, a length under 2^31).</summary>
    public ReadOnlySpan<byte> ReadStringBytes()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte part = ReadByte();
            if (shift == 28 && part > 0x07)
            {
                throw new UnreadableException("a text has an impossible length");
            }

            length |= (part & 0x7F) << shift;
            if (part < 0x80)
            {
                break;
            }
        }

        return Take(length);
    }

    public string ReadString()
    {
        var text = ReadStringBytes();
        if (!Utf8.IsValid(text))
        {
            throw new UnreadableException("a text is not UTF-8");
        }

        return Encoding.UTF8.GetString(text);
    }
}
