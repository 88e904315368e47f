namespace Wrenchwell.Desktop.Rendering;

/// <summary>How the world's edges are smoothed.</summary>
public enum EdgeSmoothing
{
    /// <summary>Chosen by the renderer: multisampling on a graphics card, the post-process pass on a software renderer.</summary>
    Auto,

    /// <summary>4× multisampling of the window.</summary>
    Multisample,

    /// <summary>One edge-smoothing pass over the drawn world (<see cref="EdgeSmoothingPass"/>).</summary>
    PostProcess,

    /// <summary>No smoothing.</summary>
    Off,
}

/// <summary>Picks the edge smoothing for a renderer, and says why in a line for the log.</summary>
internal static class EdgeSmoothingChoice
{
    // Renderer names of the common software rasterisers (Mesa's, Windows' fallback, Google's).
    private static readonly string[] SoftwareNames =
        { "llvmpipe", "softpipe", "swrast", "software rasterizer", "microsoft basic render", "gdi generic", "swiftshader" };

    /// <summary>Whether the renderer's name is one of a software rasteriser (empty or unknown: treated as a graphics card).</summary>
    public static bool IsSoftware(string? renderer) =>
        !string.IsNullOrEmpty(renderer) && SoftwareNames.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The smoothing to draw with: what was asked for, or for <see cref="EdgeSmoothing.Auto"/> the one the renderer
    /// affords. A software rasteriser does the work of every sample on the processor, so four samples a pixel cost
    /// it several times the fill of the whole frame, while one pass over the finished picture costs little.
    /// </summary>
    public static EdgeSmoothing Choose(EdgeSmoothing asked, string? renderer) =>
        asked != EdgeSmoothing.Auto ? asked : IsSoftware(renderer) ? EdgeSmoothing.PostProcess : EdgeSmoothing.Multisample;

    /// <summary>The log line naming the choice and its reason.</summary>
    public static string Describe(EdgeSmoothing asked, EdgeSmoothing chosen, string? renderer)
    {
        string name = string.IsNullOrEmpty(renderer) ? "an unknown renderer" : $"'{renderer}'";
        string what = Name(chosen);
        return asked != EdgeSmoothing.Auto
            ? $"Edge smoothing: {what}, as asked, on {name}."
            : chosen == EdgeSmoothing.PostProcess
                ? $"Edge smoothing: {what} on the software renderer {name} (4x multisampling would multiply its fill work)."
                : $"Edge smoothing: {what} on the graphics card {name}.";
    }

    public static string Name(EdgeSmoothing mode) => mode switch
    {
        EdgeSmoothing.Multisample => "4x multisampling",
        EdgeSmoothing.PostProcess => "post-process pass",
        EdgeSmoothing.Off => "none",
        _ => "automatic",
    };
}
