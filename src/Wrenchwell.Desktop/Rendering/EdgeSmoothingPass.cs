using System.Numerics;
using Raylib_cs;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// Smooths the world's edges after it is drawn, for renderers where multisampling is too dear: the world is drawn
/// into an off-screen picture, then copied to the window through a pass that finds edges by their change in
/// brightness and blends along them. Labels and the interface are drawn after, sharp. One full-screen pass costs
/// a software rasteriser a fraction of what four samples per pixel cost it.
/// </summary>
internal sealed class EdgeSmoothingPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _texelLoc;
    private readonly Shader _findShader;
    private readonly int _findTexelLoc;
    private RenderTexture2D _target;
    private bool _hasTarget;

    private EdgeSmoothingPass(Shader shader, Shader findShader)
    {
        _shader = shader;
        _texelLoc = Raylib.GetShaderLocation(_shader, "texel");
        _findShader = findShader;
        _findTexelLoc = Raylib.GetShaderLocation(_findShader, "texel");
    }

    /// <summary>The pass, or null (logged) when the driver does not take one of its shaders: the world is then drawn unsmoothed.</summary>
    public static EdgeSmoothingPass? TryCreate()
    {
        const string Fallback = "edges are not smoothed";
        bool smoothing = ShaderLoader.TryLoad("edge smoothing", null, ShaderSources.EdgeSmoothingFragment, Fallback, out Shader shader);
        bool finding = ShaderLoader.TryLoad("edge finding", null, ShaderSources.EdgeFindFragment, Fallback, out Shader findShader);
        Wrenchwell.Engine.StartupTrace.Mark("edge smoothing shader");
        if (smoothing && finding)
        {
            return new EdgeSmoothingPass(shader, findShader);
        }

        ShaderLoader.Unload(shader);
        ShaderLoader.Unload(findShader);
        return null;
    }

    /// <summary>Starts drawing the world off screen, at the window's size (made again when the window changes size).</summary>
    public void Begin(int width, int height)
    {
        if (!_hasTarget || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_hasTarget)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }

        Raylib.BeginTextureMode(_target);
    }

    /// <summary>
    /// Ends the off-screen world and draws it to the window through the smoothing pass: one draw copies it and
    /// marks its edges in the window's depth buffer, a second blends along the edges only. Where the driver's depth
    /// comparison cannot be set, the blending draw alone covers the window, as the pass did before.
    /// </summary>
    public void End()
    {
        Raylib.EndTextureMode();
        int w = _target.Texture.Width, h = _target.Texture.Height;
        var texel = new Vector2(1f / w, 1f / h);
        Rlgl.DrawRenderBatchActive();
        bool marked = GlInfo.DepthFunc(GlInfo.Always);
        if (marked)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Draw(_findShader, _findTexelLoc, texel, w, h);
            GlInfo.DepthFunc(GlInfo.Greater);
            Rlgl.DisableDepthMask();
        }

        Draw(_shader, _texelLoc, texel, w, h);
        if (marked)
        {
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
            GlInfo.DepthFunc(GlInfo.LessOrEqual);
        }
    }

    /// <summary>The world's picture over the whole window through <paramref name="shader"/>, drawn before this returns.</summary>
    private void Draw(Shader shader, int texelLoc, Vector2 texel, int w, int h)
    {
        Raylib.SetShaderValue(shader, texelLoc, texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(shader);

        // Render targets are stored bottom-up: a negative source height draws them the right way round.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        ShaderLoader.Unload(_shader);
        ShaderLoader.Unload(_findShader);
    }
}
