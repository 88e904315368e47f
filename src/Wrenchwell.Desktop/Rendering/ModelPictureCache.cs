using System.Numerics;
using Raylib_cs;
using Wrenchwell.Content.Models;
using RayColor = Raylib_cs.Color;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// The interface's pictures of models (<see cref="ModelPictures"/> keys): each is drawn once into a kept texture
/// the first frame after an image asks for it, then only copied. A key that names no model is remembered and shows
/// nothing.
/// </summary>
internal sealed class ModelPictureCache : IDisposable
{
    /// <summary>Side of each picture's texture, in pixels.</summary>
    public const int Size = 256;

    /// <summary>The view of every picture: from the front, a little to the left, looking down at 40° as the floor camera does.</summary>
    private static readonly Quaternion View = Quaternion.CreateFromYawPitchRoll(0.35f, 40f * MathF.PI / 180f, 0f);

    private readonly Dictionary<string, RenderTexture2D> _made = new(StringComparer.Ordinal);
    private readonly HashSet<string> _none = new(StringComparer.Ordinal);
    private readonly List<string> _wanted = new();

    public int Count => _made.Count;

    /// <summary>The picture of <paramref name="key"/> when it is made; otherwise asks for it (made by <see cref="MakeWanted"/>).</summary>
    public bool TryGet(string key, out Texture2D texture)
    {
        if (_made.TryGetValue(key, out RenderTexture2D rt))
        {
            texture = rt.Texture;
            return true;
        }

        if (!_none.Contains(key) && !_wanted.Contains(key))
        {
            _wanted.Add(key);
        }

        texture = default;
        return false;
    }

    /// <summary>Draws the pictures asked for since the last call. Inside BeginDrawing, before the world.</summary>
    public void MakeWanted(WorldRenderer world)
    {
        foreach (string key in _wanted)
        {
            IReadOnlyList<ModelPictures.Shape>? shapes = ModelPictures.Shapes(key);
            if (shapes is null || shapes.Count == 0)
            {
                _none.Add(key);
                continue;
            }

            RenderTexture2D rt = Raylib.LoadRenderTexture(Size, Size);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            world.DrawPicture(rt, shapes, View);
            _made[key] = rt;
        }

        _wanted.Clear();
    }

    /// <summary>Draws <paramref name="texture"/> fitted, centred, into <paramref name="r"/> (drawing space, top-left origin).</summary>
    public static void Draw(Texture2D texture, Rectangle r, RayColor color)
    {
        float side = Math.Min(r.Width, r.Height);
        var to = new Rectangle(r.X + ((r.Width - side) * 0.5f), r.Y + ((r.Height - side) * 0.5f), side, side);
        // A render texture is stored bottom row first: read it flipped.
        Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, texture.Width, -texture.Height), to, Vector2.Zero, 0f, color);
    }

    public void Dispose()
    {
        foreach (RenderTexture2D rt in _made.Values)
        {
            Raylib.UnloadRenderTexture(rt);
        }

        _made.Clear();
    }
}
