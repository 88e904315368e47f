/*
 * Measures what one trigger costs when ten handlers are subscribed to the same event kind. Setup
 * creates a Runtime over a new temp folder, then an EventManager component, then the
 * subscriptions; the benchmark only fires the event, and Cleanup deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Benchmarks;

/// <summary>One trigger delivered to ten listeners, as a coin change reaches the screens that show coins.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    public const int Listeners = 10;

    private readonly Listener[] _listeners = new Listener[Listeners];
    private string _dataPath = "";
    private EventManager _bus = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "wrenchwell-bench-" + Guid.NewGuid().ToString("N"));
        _ = new Runtime(new RuntimeOptions { DataPath = _dataPath, LogToConsole = false, RandomSeed = 1 });
        _bus = new GameObject(nameof(EventManager)).AddComponent<EventManager>();
        for (int i = 0; i < Listeners; i++)
        {
            _listeners[i] = new Listener();
            _bus.StartListening(EventKind.PLAYER_SOFT_CURRENCY_UPDATED, _listeners[i].OnEvent);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            // A folder that was never created also ends up in the catch below, because
            // DirectoryNotFoundException is an IOException, so a failed deletion does not fail the
            // benchmark.
            Directory.Delete(_dataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Description = "TriggerEvent, 10 listeners")]
    public void TriggerEvent() => _bus.TriggerEvent(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);

    private sealed class Listener
    {
        public int Calls;

        public void OnEvent() => Calls++;
    }
}
