using Wrenchwell.Desktop.Rendering;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop;

/// <summary>
/// Optional frame figures for tuning (set WRENCHWELL_FRAME_STATS=1): every few seconds one log line with the frame
/// rate, the slowest frame, what was drawn and how many bytes the main thread allocated per frame.
/// </summary>
internal sealed class FrameStats
{
    public const string Variable = "WRENCHWELL_FRAME_STATS";
    private const int Window = 180;

    private int _frames;
    private float _seconds;
    private float _slowest;
    private long _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();

    public static FrameStats? FromEnvironment() =>
        CommandLine.ParseSwitch(Environment.GetEnvironmentVariable(Variable)?.Trim() ?? string.Empty) == true ? new FrameStats() : null;

    public void Frame(float dt, WorldRenderer world, InterfaceRenderer ui)
    {
        _frames++;
        _seconds += dt;
        _slowest = Math.Max(_slowest, dt);
        if (_frames < Window)
        {
            return;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Debug.Log($"Frames: {_frames / _seconds:0.0} fps, slowest {_slowest * 1000f:0.0} ms, {world.ShapesDrawn} shapes ({world.ShapeVertices} vertices), "
            + $"{world.Particles.ParticlesDrawn} particles, {ui.GraphicsDrawn} interface graphics, {(allocated - _allocatedAtStart) / _frames} bytes allocated a frame");
        _frames = 0;
        _seconds = 0f;
        _slowest = 0f;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }
}
