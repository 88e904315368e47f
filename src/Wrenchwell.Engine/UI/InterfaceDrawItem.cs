using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// One graphic to draw, in draw order, as listed by <see cref="InterfaceSystem.BuildDrawList"/>. For a
/// screen-space canvas all positions are screen pixels (origin bottom-left, y up); for a world-space canvas
/// <see cref="localToScreen"/> maps to world units instead and nothing is clipped.
/// </summary>
public readonly struct InterfaceDrawItem
{
    public Graphic graphic { get; init; }

    public Canvas canvas { get; init; }

    /// <summary>Maps a point of <see cref="rect"/> (the element's own units, relative to its pivot) to the screen.</summary>
    public Matrix4x4 localToScreen { get; init; }

    /// <summary>The element's rectangle in its own units.</summary>
    public Rect rect { get; init; }

    /// <summary>Box around the element on screen.</summary>
    public Rect screenRect { get; init; }

    /// <summary>Colour to draw: the graphic's colour, tinted by its button's state, alpha times <see cref="groupAlpha"/>.</summary>
    public Color color { get; init; }

    /// <summary>Product of the enclosing canvas groups' alphas (apply it to outlines and sprites too).</summary>
    public float groupAlpha { get; init; }

    /// <summary>Screen pixels per unit of the element along its x and y axes (font sizes, corner radii, outlines).</summary>
    public Vector2 pixelScale { get; init; }

    /// <summary>True when <see cref="clipRect"/> applies (the element is inside a mask or scroll viewport).</summary>
    public bool clipped { get; init; }

    /// <summary>Scissor rectangle on screen.</summary>
    public Rect clipRect { get; init; }
}
