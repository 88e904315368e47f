using System.Buffers.Binary;
using System.Numerics;
using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Replays;

/// <summary>
/// Plays a recording into a runtime of its own: a fresh data folder holding the files the session started with, the
/// recorded seed, screen and wall clock, and then every record in its order, frame by frame. After each frame that
/// carries a digest the run's own digest is compared with it; the first that differs stops the play.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly byte[] _tape;
    private readonly string _folder;
    private readonly TapePad _pad = new();
    private int _at;
    private DateTime _now;
    private bool _disposed;

    /// <param name="tape">The whole recording.</param>
    /// <param name="drawn">Whether a window draws the run (a headless replay skips what only the renderer sees).</param>
    public ReplayPlayer(byte[] tape, bool drawn)
    {
        ArgumentNullException.ThrowIfNull(tape);
        _tape = tape;
        header = TapeFormat.ReadHeader(tape, out _at);
        _folder = Directory.CreateTempSubdirectory("wrenchwell-replay-").FullName;
        foreach ((string name, byte[] bytes) in header.Files)
        {
            if (!ReplayFacts.StartingFiles.Contains(name))
            {
                throw new InvalidDataException($"the recording starts from a file the game never reads ({OutsideText.Escape(name)})");
            }

            string file = Path.Combine(_folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }

        _now = header.Start;
        foreach ((string name, string value) in header.Environment)
        {
            if (ReplayFacts.PlaySettings.Contains(name))
            {
                System.Environment.SetEnvironmentVariable(name, value.Length == 0 ? null : value);
            }
        }

        runtime = new Runtime(new RuntimeOptions
        {
            ScreenWidth = header.ScreenWidth,
            ScreenHeight = header.ScreenHeight,
            Dpi = header.Dpi,
            DataPath = _folder,
            RandomSeed = header.Seed,
            LogToConsole = false,
            Drawn = drawn,
        });
        runtime.Clock.maximumDeltaTime = header.MaxFrameSeconds;
        runtime.Input.gamepad.source = _pad;
        runtime.Services.urlOpener = static _ => true;
        GameClock.Now = () => _now;
        Dev.DevMode.enabled = header.DeveloperTools;
        PersistentData.ResetInstance(); // the consent of this recording, not of a run before it
        GameBoot.Install(runtime, new GameBootOptions { NoConfigDownload = true });
        GameBoot.Start(runtime);
    }

    public TapeHeader header { get; }

    public Runtime runtime { get; }

    /// <summary>The recorded real length of the frame played last.</summary>
    public float lastFrameSeconds { get; private set; }

    /// <summary>Frames played so far.</summary>
    public long frames { get; private set; }

    /// <summary>The first frame whose digest differed from the recording's, or null.</summary>
    public long? divergedAt { get; private set; }

    /// <summary>The recording ended with its session's last save (it was not cut at its size limit).</summary>
    public bool complete { get; private set; }

    /// <summary>Whether the run's save equals the one the session ended with, byte for byte; null before the end.</summary>
    public bool? saveIdentical { get; private set; }

    /// <summary>Nothing is left to play (the end, a cut, or a divergence).</summary>
    public bool done { get; private set; }

    /// <summary>Plays the records up to and including the next frame; false once there is nothing left to play.</summary>
    public bool Next()
    {
        if (done)
        {
            return false;
        }

        bool stepped = false;
        while (!done)
        {
            if (_at >= _tape.Length)
            {
                // A session that ended without quitting (the program was stopped): play what there is.
                done = true;
                break;
            }

            var r = new TapeCursor(_tape.AsSpan(_at));
            var kind = (TapeRecord)r.Byte();
            if (stepped && kind is not (TapeRecord.Checkpoint or TapeRecord.Gamepad))
            {
                return true;
            }

            InputState input = runtime.Input;
            switch (kind)
            {
                case TapeRecord.Step:
                    float dt = r.Single();
                    long move = TapeFormat.UnZigZag(r.Varint(ulong.MaxValue));
                    long ticks = _now.Ticks + move;
                    if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks || dt < 0f)
                    {
                        throw new InvalidDataException($"frame {frames + 1} has a clock or a length out of range");
                    }

                    _now = new DateTime(ticks, _now.Kind);
                    _at += r.Position;
                    r = new TapeCursor(_tape.AsSpan(_at));
                    if (!r.AtEnd && (TapeRecord)r.Byte() == TapeRecord.Gamepad)
                    {
                        _pad.reading = ReadPad(ref r);
                        _at += r.Position;
                    }

                    runtime.Step(dt);
                    lastFrameSeconds = dt;
                    frames++;
                    stepped = true;
                    continue;
                case TapeRecord.PointerDown:
                    input.FeedPointerDown(Point(ref r));
                    break;
                case TapeRecord.PointerMove:
                    input.FeedPointerMove(Point(ref r));
                    break;
                case TapeRecord.PointerUp:
                    input.FeedPointerUp(Point(ref r));
                    break;
                case TapeRecord.KeyDown:
                    input.FeedKeyDown((KeyCode)(int)r.Varint(int.MaxValue));
                    break;
                case TapeRecord.KeyUp:
                    input.FeedKeyUp((KeyCode)(int)r.Varint(int.MaxValue));
                    break;
                case TapeRecord.Scroll:
                    input.FeedScroll(r.Single());
                    break;
                case TapeRecord.Pinch:
                    input.FeedPinch(r.Single());
                    break;
                case TapeRecord.Resize:
                    runtime.Screen.Resize(r.Int32(), r.Int32(), r.Single());
                    break;
                case TapeRecord.Pause:
                    runtime.NotifyPause(r.Byte() != 0);
                    break;
                case TapeRecord.Quit:
                    runtime.NotifyQuit();
                    break;
                case TapeRecord.Gamepad:
                    _pad.reading = ReadPad(ref r);
                    break;
                case TapeRecord.Checkpoint:
                    long frame = (long)r.Varint(long.MaxValue);
                    ulong recorded = r.UInt64();
                    if (frame == frames && ReplayFacts.Digest() != recorded)
                    {
                        divergedAt = frames;
                        done = true;
                    }

                    break;
                case TapeRecord.Cut:
                    done = true;
                    break;
                case TapeRecord.End:
                    ReadOnlySpan<byte> save = r.Take((int)r.Varint(TapeFormat.MaxFileBytes));
                    complete = true;
                    saveIdentical = RegularFile.TryReadAllBytes(Path.Combine(_folder, ReplayFacts.SaveFile), TapeFormat.MaxFileBytes, out byte[]? mine, out _)
                        ? save.SequenceEqual(mine)
                        : save.IsEmpty;
                    done = true;
                    break;
                default:
                    throw new InvalidDataException($"an unknown record ({(int)kind}) after frame {frames}");
            }

            _at += r.Position;
        }

        return stepped;
    }

    /// <summary>The coins of the current location, the diamonds, the player's level and every location's level.</summary>
    public (ulong coins, ulong diamonds, int level, int[] locationLevels) Wallet()
    {
        PlayerData? p = GameManager.Instance?.progress;
        if (p is null)
        {
            return (0, 0, 0, []);
        }

        ulong coins = p.currentLocation >= 0 && p.currentLocation < p.locationProgressList.Count ? p.locationProgressList[p.currentLocation].softCurrency : 0;
        return (coins, p.diamonds, p.level, p.locationProgressList.Select(l => l.locationLevel).ToArray());
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        GameClock.UseDeviceClock();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The replay's folder '{_folder}' could not be removed: {e.Message}");
        }
    }

    private static Vector2 Point(ref TapeCursor r) => new(r.Single(), r.Single());

    private GamepadReading ReadPad(ref TapeCursor r)
    {
        byte flags = r.Byte();
        var buttons = (GamepadButton)r.Int32();
        Vector2 left = Point(ref r), right = Point(ref r);
        float lt = r.Single(), rt = r.Single();
        string name = (flags & 2) != 0 ? System.Text.Encoding.UTF8.GetString(r.Take(r.Byte())) : _pad.reading.name;
        return new GamepadReading((flags & 1) != 0, name, buttons, left, right, lt, rt);
    }

    /// <summary>The recorded controller, read back.</summary>
    private sealed class TapePad : IGamepadSource
    {
        public GamepadReading reading = GamepadReading.Disconnected;

        public bool canRumble => false;

        public GamepadReading Read() => reading;

        public bool Rumble(float strength, float seconds) => false;
    }
}
