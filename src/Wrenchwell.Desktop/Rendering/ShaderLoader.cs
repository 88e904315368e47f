using Raylib_cs;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// Compiles the game's shaders and tells whether the driver took them. The graphics library answers a shader that
/// fails to compile with an empty one (whose first use crashes) and one that fails to link with its own plain
/// shader; either is logged here and answered with the plain shader, so the caller can draw without its effect.
/// </summary>
internal static unsafe class ShaderLoader
{
    /// <summary>
    /// Names of shaders to be given a source that cannot compile (comma-separated, or "all"): how the tests show the
    /// fallbacks a driver that refuses a shader would take. Empty for the player.
    /// </summary>
    public const string BrokenVariable = "WRENCHWELL_BROKEN_SHADERS";

    /// <summary>A fragment source no driver compiles.</summary>
    internal const string BrokenSource = "#version 330\nvoid main() { this does not compile; }\n";

    private static readonly string[] Broken = (Environment.GetEnvironmentVariable(BrokenVariable) ?? string.Empty)
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The graphics library's plain shader: positions, a texture and the vertex colour, unlit.</summary>
    public static Shader Plain => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    /// <summary>
    /// Loads a shader (a null <paramref name="vertex"/> takes the library's own). False, with a warning in the log
    /// naming <paramref name="fallback"/> (what the game does without it) and <see cref="Plain"/> in
    /// <paramref name="shader"/>, when the driver does not compile or link it.
    /// </summary>
    public static bool TryLoad(string name, string? vertex, string fragment, string fallback, out Shader shader)
    {
        if (Array.Exists(Broken, b => b == "all" || b == name))
        {
            fragment = BrokenSource;
        }

        Shader loaded = Raylib.LoadShaderFromMemory(vertex, fragment);
        uint plain = Rlgl.GetShaderIdDefault();
        if (loaded.Id != 0 && loaded.Id != plain && Raylib.IsShaderValid(loaded))
        {
            shader = loaded;
            return true;
        }

        if (loaded.Id != 0 && loaded.Id != plain)
        {
            Raylib.UnloadShader(loaded);
        }

        Debug.LogWarning($"The graphics driver did not compile or link the {name} shader: {fallback}.");
        shader = Plain;
        return false;
    }

    /// <summary>Unloads a shader from <see cref="TryLoad"/>; the plain shader is the library's and stays.</summary>
    public static void Unload(Shader shader)
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(shader);
        }
    }
}
