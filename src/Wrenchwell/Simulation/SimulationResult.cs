namespace Wrenchwell.Simulation;

/// <summary>The figures of one measured run.</summary>
public sealed record SimulationResult
{
    /// <summary>Game seconds run after the floor started (warm-up included).</summary>
    public double GameSeconds { get; init; }

    /// <summary>Wall-clock seconds those game seconds took.</summary>
    public double WallSeconds { get; init; }

    /// <summary>Game seconds per wall second.</summary>
    public double SpeedUp => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;

    public long Frames { get; init; }

    /// <summary>Game seconds of the warm-up, whose frames the allocation figures leave out.</summary>
    public double WarmupSeconds { get; init; }

    /// <summary>Frames after the warm-up.</summary>
    public long MeasuredFrames { get; init; }

    /// <summary>Bytes allocated per frame after the warm-up, on average.</summary>
    public double BytesPerFrame { get; init; }

    /// <summary>Frames after the warm-up that allocated anything.</summary>
    public long AllocatingFrames { get; init; }

    /// <summary>Most bytes one frame after the warm-up allocated.</summary>
    public long WorstFrameBytes { get; init; }

    public int Gen0Collections { get; init; }

    public int Gen1Collections { get; init; }

    public int Gen2Collections { get; init; }

    /// <summary>Live scene objects at the end.</summary>
    public int LiveObjects { get; init; }

    public BookkeepingSnapshot Books { get; init; } = new();
}
