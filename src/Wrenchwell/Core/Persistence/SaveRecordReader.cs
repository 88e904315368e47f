using System.Diagnostics.CodeAnalysis;

namespace Wrenchwell.Core.Persistence;

/// <summary>
/// Reads a save file or consent file into a fresh <see cref="PlayerData"/> or <see cref="PrivacyPlayerData"/>.
/// </summary>
/// <remarks>
/// The stream is read as plain records straight from the bytes (<see cref="SaveStreamReader"/>); no type
/// named by the file is ever looked up or created. Only the record shapes the game writes are accepted: classes named PlayerData,
/// LocationData and PrivacyPlayerData (from any library and namespace, so files of earlier builds load),
/// the platform's generic lists of Int32 and of LocationData, and its map of String to Int32 with the
/// default string comparer. Every length and count is checked against fixed caps and a shared budget
/// before anything is allocated for it, so a damaged or hostile file costs bounded memory and time.
/// </remarks>
public static class SaveRecordReader
{
    /// <summary>
    /// A real save is a few kilobytes; anything past this is not a save file. Decoding costs up to a few
    /// tens of bytes of memory per byte of file, so this cap also bounds what a hostile file can cost.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Most slots any one list may have and most pairs any one map may hold.</summary>
    public const int MaxCollectionLength = 1 << 16;

    /// <summary>
    /// Most buckets a map may have: the count the platform gives a map sized for
    /// <see cref="MaxCollectionLength"/> entries. It is a bucket count the platform itself picks, so a map
    /// read back with it keeps it, and writing and reading again gives the same map.
    /// </summary>
    public const int MaxHashSize = 75431;

    /// <summary>Most list slots, buckets and pairs a whole record may allocate together.</summary>
    public const int MaxTotalElements = 1 << 20;

    /// <summary>Reads any record the game stores (progress or consent).</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out object? record, [NotNullWhen(false)] out string? error)
    {
        record = null;
        if (bytes.Length > MaxFileBytes)
        {
            error = TooLong(bytes.Length);
            return false;
        }

        if (bytes.IsEmpty)
        {
            error = "the file is empty";
            return false;
        }

        try
        {
            record = new SaveStreamReader().Read(bytes);
            error = null;
            return true;
        }
        catch (UnreadableException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads any record the game stores (progress or consent) from a whole file's bytes.</summary>
    public static bool TryRead(byte[] bytes, [NotNullWhen(true)] out object? record, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return TryRead(bytes.AsSpan(), out record, out error);
    }

    /// <summary>Reads a record of the given kind (<see cref="PlayerData"/> or <see cref="PrivacyPlayerData"/>); a record of the other kind is refused.</summary>
    public static bool TryRead<T>(byte[] bytes, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return TryRead(bytes.AsSpan(), out record, out error);
    }

    /// <summary>As <see cref="TryRead{T}(byte[], out T, out string)"/>, from a span (a buffer kept between reads).</summary>
    public static bool TryRead<T>(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error)
        where T : class
    {
        record = null;
        if (!TryRead(bytes, out object? any, out error))
        {
            return false;
        }

        if (any is T typed)
        {
            record = typed;
            return true;
        }

        error = $"the file holds a {any.GetType().Name} record, not a {typeof(T).Name}";
        return false;
    }

    private static string TooLong(int length) => $"the file is {length} bytes long, more than a save file can be";
}
