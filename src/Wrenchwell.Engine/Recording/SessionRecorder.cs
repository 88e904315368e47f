using System.Buffers.Binary;
using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// Records what a host hands its runtime: every input event in the order it arrived, every frame's length and the
/// wall clock at it, window changes, pause and quit, the controller's readings, and every
/// <see cref="TapeFormat.CheckpointEvery"/> frames a digest of the game's state. The records go into kept buffers
/// (no allocation in a steady frame, nothing written in a frame) and reach the file at <see cref="Flush"/>, which the
/// game calls when it saves. At <see cref="TapeFormat.MaxBytes"/> the recording stops with a cut.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    private const int ChunkBytes = 128 * 1024;

    /// <summary>Room one record may take at most (a controller reading with its name is the longest).</summary>
    private const int LongestRecord = 64 + 200;

    private readonly Stream _sink;
    private readonly long _maxBytes;
    private readonly Func<ulong>? _digest;
    private readonly Func<DateTime> _wall;
    private readonly List<byte[]> _chunks = new();
    private readonly List<int> _chunkUsed = new();
    private long _closedBytes;
    private int _chunk;
    private int _used;
    private long _written;
    private long _lastWallTicks;
    private GamepadReading _pad = GamepadReading.Disconnected;
    private bool _stopped;
    private bool _disposed;

    /// <param name="sink">Where the recording goes; the header is written to it at once.</param>
    /// <param name="header">What the session starts from.</param>
    /// <param name="digest">The game's digest of its state, taken after every <see cref="TapeFormat.CheckpointEvery"/>th frame.</param>
    /// <param name="wall">The wall clock (the device's); its reading at each frame becomes <see cref="frameNow"/>.</param>
    /// <param name="maxBytes">Largest recording; it stops there.</param>
    public SessionRecorder(Stream sink, TapeHeader header, Func<ulong>? digest, Func<DateTime> wall, long maxBytes = TapeFormat.MaxBytes)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(wall);
        _sink = sink;
        _digest = digest;
        _wall = wall;
        _maxBytes = maxBytes;
        byte[] head = TapeFormat.WriteHeader(header);
        _sink.Write(head);
        _written = head.Length;
        _lastWallTicks = header.StartTicks;
        frameNow = header.Start;
        _chunks.Add(new byte[ChunkBytes]);
    }

    /// <summary>The wall clock as it read at the start of this frame: the game's "now" while recording.</summary>
    public DateTime frameNow { get; private set; }

    /// <summary>Frames recorded so far.</summary>
    public long frames { get; private set; }

    /// <summary>The recording reached its size limit and records no more.</summary>
    public bool stopped => _stopped;

    /// <summary>Bytes in the file plus those waiting for the next flush.</summary>
    public long length => _written + BufferedBytes;

    private long BufferedBytes => _closedBytes + _used;

    internal void OnStep(float realDeltaSeconds)
    {
        DateTime now = _wall();
        long ticks = now.Ticks;
        frameNow = new DateTime(ticks, frameNow.Kind);
        Span<byte> r = Room();
        if (r.IsEmpty)
        {
            return;
        }

        r[0] = (byte)TapeRecord.Step;
        BinaryPrimitives.WriteSingleLittleEndian(r[1..], realDeltaSeconds);
        int n = 5 + TapeFormat.WriteVarint(r[5..], TapeFormat.ZigZag(ticks - _lastWallTicks));
        _lastWallTicks = ticks;
        _used += n;
        frames++;
    }

    internal void OnFrameDone()
    {
        if (_digest is null || frames % TapeFormat.CheckpointEvery != 0)
        {
            return;
        }

        ulong digest = _digest();
        Span<byte> r = Room();
        if (r.IsEmpty)
        {
            return;
        }

        r[0] = (byte)TapeRecord.Checkpoint;
        int n = 1 + TapeFormat.WriteVarint(r[1..], (ulong)frames);
        BinaryPrimitives.WriteUInt64LittleEndian(r[n..], digest);
        _used += n + 8;
    }

    internal void OnPointer(TapeRecord kind, Vector2 position)
    {
        Span<byte> r = Room();
        if (r.IsEmpty)
        {
            return;
        }

        r[0] = (byte)kind;
        BinaryPrimitives.WriteSingleLittleEndian(r[1..], position.X);
        BinaryPrimitives.WriteSingleLittleEndian(r[5..], position.Y);
        _used += 9;
    }

    internal void OnKey(TapeRecord kind, KeyCode key)
    {
        Span<byte> r = Room();
        if (r.IsEmpty)
        {
            return;
        }

        r[0] = (byte)kind;
        _used += 1 + TapeFormat.WriteVarint(r[1..], (ulong)(int)key);
    }

    internal void OnAmount(TapeRecord kind, float amount)
    {
        Span<byte> r = Room();
        if (r.IsEmpty)
        {
            return;
        }

        r[0] = (byte)kind;
        BinaryPrimitives.WriteSingleLittleEndian(r[1..], amount);
        _used += 5;
    }

    internal void OnResize(int width, int height, float dpi)
    {
        Span<byte> r = Room();
        if (r.IsEmpty)
        {
            return;
        }

        r[0] = (byte)TapeRecord.Resize;
        BinaryPrimitives.WriteInt32LittleEndian(r[1..], width);
        BinaryPrimitives.WriteInt32LittleEndian(r[5..], height);
        BinaryPrimitives.WriteSingleLittleEndian(r[9..], dpi);
        _used += 13;
    }

    internal void OnPause(bool paused)
    {
        Span<byte> r = Room();
        if (r.IsEmpty)
        {
            return;
        }

        r[0] = (byte)TapeRecord.Pause;
        r[1] = paused ? (byte)1 : (byte)0;
        _used += 2;
    }

    internal void OnQuit()
    {
        Span<byte> r = Room();
        if (!r.IsEmpty)
        {
            r[0] = (byte)TapeRecord.Quit;
            _used += 1;
        }
    }

    /// <summary>Keeps the controller's reading when it differs from the one before (so a resting pad costs nothing).</summary>
    internal void OnGamepad(in GamepadReading reading)
    {
        if (reading.connected == _pad.connected && reading.buttons == _pad.buttons && reading.leftStick == _pad.leftStick
            && reading.rightStick == _pad.rightStick && reading.leftTrigger == _pad.leftTrigger && reading.rightTrigger == _pad.rightTrigger)
        {
            return;
        }

        bool named = reading.connected && !_pad.connected;
        _pad = reading;
        Span<byte> r = Room();
        if (r.IsEmpty)
        {
            return;
        }

        r[0] = (byte)TapeRecord.Gamepad;
        r[1] = (byte)((reading.connected ? 1 : 0) | (named ? 2 : 0));
        BinaryPrimitives.WriteInt32LittleEndian(r[2..], (int)reading.buttons);
        BinaryPrimitives.WriteSingleLittleEndian(r[6..], reading.leftStick.X);
        BinaryPrimitives.WriteSingleLittleEndian(r[10..], reading.leftStick.Y);
        BinaryPrimitives.WriteSingleLittleEndian(r[14..], reading.rightStick.X);
        BinaryPrimitives.WriteSingleLittleEndian(r[18..], reading.rightStick.Y);
        BinaryPrimitives.WriteSingleLittleEndian(r[22..], reading.leftTrigger);
        BinaryPrimitives.WriteSingleLittleEndian(r[26..], reading.rightTrigger);
        int n = 30;
        if (named)
        {
            string name = reading.name ?? string.Empty;
            int bytes = System.Text.Encoding.UTF8.GetBytes(name.AsSpan(0, Math.Min(name.Length, 60)), r[(n + 1)..]);
            r[n] = (byte)bytes;
            n += 1 + bytes;
        }

        _used += n;
    }

    /// <summary>Writes what was recorded since the last flush to the file; the buffers are kept for the next frames.</summary>
    public void Flush()
    {
        if (_disposed)
        {
            return;
        }

        try
        {
            for (int i = 0; i < _chunk; i++)
            {
                _sink.Write(_chunks[i], 0, _chunkUsed[i]);
            }

            _sink.Write(_chunks[_chunk], 0, _used);
            _sink.Flush();
            _written += BufferedBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Debug.LogWarning("The session recording could not be written on; it stops here: " + e.Message);
            _stopped = true;
        }

        _chunk = 0;
        _used = 0;
        _closedBytes = 0;
    }

    /// <summary>Ends the recording with the save file the session ended with, and closes it.</summary>
    public void Finish(ReadOnlySpan<byte> finalSave)
    {
        if (_disposed)
        {
            return;
        }

        if (!_stopped && length + finalSave.Length + 16 <= _maxBytes)
        {
            Flush();
            Span<byte> head = stackalloc byte[11];
            head[0] = (byte)TapeRecord.End;
            int n = 1 + TapeFormat.WriteVarint(head[1..], (ulong)finalSave.Length);
            try
            {
                _sink.Write(head[..n]);
                _sink.Write(finalSave);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("The end of the session recording could not be written: " + e.Message);
            }
        }
        else
        {
            Flush();
        }

        Dispose();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stopped = true;
        _sink.Dispose();
    }

    /// <summary>Room for one record in the kept buffers; empty once the recording stopped or reached its size.</summary>
    private Span<byte> Room()
    {
        if (_stopped)
        {
            return Span<byte>.Empty;
        }

        if (length + LongestRecord + 16 > _maxBytes)
        {
            Span<byte> last = Tail();
            last[0] = (byte)TapeRecord.Cut;
            _used += 1;
            _stopped = true;
            Debug.LogWarning($"The session recording reached {_maxBytes / (1024 * 1024)} MiB and stops here.");
            return Span<byte>.Empty;
        }

        return Tail();
    }

    private Span<byte> Tail()
    {
        if (_used + LongestRecord > ChunkBytes)
        {
            // The next kept chunk (a new one only when the session wrote more between two saves than ever before).
            while (_chunkUsed.Count <= _chunk)
            {
                _chunkUsed.Add(0);
            }

            _chunkUsed[_chunk] = _used;
            _closedBytes += _used;
            _chunk++;
            if (_chunk == _chunks.Count)
            {
                _chunks.Add(new byte[ChunkBytes]);
            }

            _used = 0;
        }

        return _chunks[_chunk].AsSpan(_used);
    }
}
