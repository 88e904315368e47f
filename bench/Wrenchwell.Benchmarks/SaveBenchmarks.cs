using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Benchmarks;

/// <summary>
/// Writing and reading a five-location progress record with the game's own save code, side by side with the
/// platform's binary serialiser on the same record (the baseline of each pair). Both produce the same bytes; the
/// game's reader decodes plain records and never creates a type the file names.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveBenchmarks
{
    private readonly SaveRecordWriter _writer = new();
    private readonly MemoryStream _stream = new();
    private PlayerData _record = null!;
    private byte[] _bytes = [];

#pragma warning disable SYSLIB0011 // The old serialiser is the reference being measured, never used by the game.
    private BinaryFormatter _formatter = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The project file turns the old serialiser on, but the process BenchmarkDotNet builds for each run has
        // its own runtime settings: the switch is set again here, before the first use.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        _formatter = new BinaryFormatter();
        _record = FiveLocations();
        _bytes = _writer.Write(_record).ToArray();
        _formatter.Serialize(_stream, _record);
        if (!_stream.ToArray().AsSpan().SequenceEqual(_bytes))
        {
            throw new InvalidOperationException("The save writer and the platform's serialiser disagree on the record's bytes.");
        }
    }

    [Benchmark(Baseline = true, Description = "write: BinaryFormatter")]
    [BenchmarkCategory("write")]
    public long WriteReference()
    {
        _stream.Position = 0;
        _stream.SetLength(0);
        _formatter.Serialize(_stream, _record);
        return _stream.Length;
    }

    [Benchmark(Baseline = true, Description = "read: BinaryFormatter")]
    [BenchmarkCategory("read")]
    public object ReadReference() => _formatter.Deserialize(new MemoryStream(_bytes, writable: false));
#pragma warning restore SYSLIB0011

    [Benchmark(Description = "write: SaveRecordWriter")]
    [BenchmarkCategory("write")]
    public int Write() => _writer.Write(_record).Length;

    [Benchmark(Description = "read: SaveRecordReader")]
    [BenchmarkCategory("read")]
    public PlayerData Read() => SaveRecordReader.TryRead(_bytes, out PlayerData? record, out string? error)
        ? record
        : throw new InvalidOperationException(error);

    /// <summary>The platform's record decoder alone, for comparison: the game reads with its own span-based reader.</summary>
    [Benchmark(Description = "read: NrbfDecoder.Decode alone")]
    [BenchmarkCategory("read")]
    public SerializationRecord Decode() => NrbfDecoder.Decode(new MemoryStream(_bytes, writable: false), out _, options: null, leaveOpen: false);

    /// <summary>A player who has unlocked five locations, bought ornaments at each and owns a few skins.</summary>
    public static PlayerData FiveLocations()
    {
        PlayerData data = PlayerData.GetDefaultPlayerData();
        data.AddLocationProgress(4);
        data.currentLocation = 4;
        data.diamonds = 1_234;
        data.level = 57;
        data.lastDate = new DateTime(2025, 6, 1, 18, 30, 0, DateTimeKind.Local);
        data.unlockedSkins.AddRange([1, 2, 5]);
        data.usedSkins.Add(2);
        data.buildingTimer = 98_765.5f;
        string[] ornaments = ["IceCream", "Palm", "Bar"];
        for (int i = 0; i < data.locationProgressList.Count; i++)
        {
            LocationData location = data.locationProgressList[i];
            location.lastDate = data.lastDate.AddHours(-i);
            location.locationLevel = 20 - i;
            location.locationLevelProgress = (ulong)(1000 * i);
            location.softCurrency = 5_000_000UL >> i;
            location.speedLevel = 40 - i;
            location.profitLevel = 45 - i;
            location.workersLevel = 60 - i;
            location.isBuildingFinished = i < 3;
            for (int o = 0; o < ornaments.Length && o <= 3 - i; o++)
            {
                location.ornamentLevels[ornaments[o]] = 3 - o;
            }
        }

        return data;
    }
}
