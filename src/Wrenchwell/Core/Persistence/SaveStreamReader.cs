namespace Wrenchwell.Core.Persistence;

/// <summary>
/// Reads a save or consent file straight from its bytes: the records become a graph of plain nodes
/// (<see cref="SaveRecordGraph"/>, over a <see cref="SaveCursor"/>), and the graph becomes a fresh
/// <see cref="PlayerData"/> or <see cref="PrivacyPlayerData"/> (<see cref="SaveRecordMapper"/>).
/// </summary>
internal sealed class SaveStreamReader
{
    /// <summary>Reads the whole stream; a file of any other shape throws <see cref="UnreadableException"/>.</summary>
    public object Read(ReadOnlySpan<byte> bytes)
    {
        var graph = new SaveRecordGraph();
        var root = graph.Read(bytes);
        return new SaveRecordMapper(graph).MapRoot(root);
    }
}

/// <summary>The file is not a record the game can read; the message says why.</summary>
internal sealed class UnreadableException(string message) : Exception(message);
