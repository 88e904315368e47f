using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Boot;

/// <summary>One rounded rectangle of the logo: its centre and size in the logo's units (y up), its colour and corner radius.</summary>
public readonly record struct LogoShape(Vector2 Center, Vector2 Size, Color Color, float Radius);

/// <summary>
/// The game's logo, a navy tile with an orange wrench on it (open jaw at the top, a ring at the handle's end),
/// as shapes: the loading cover builds it from these, and the program's icon is drawn from the same.
/// </summary>
public static class GameLogo
{
    public static readonly Color Ink = Color.Hex("#2B3A55");
    public static readonly Color Accent = Color.Hex("#F2A541");

    /// <summary>The tile, centred on the logo's origin.</summary>
    public static readonly LogoShape Tile = new(Vector2.Zero, new Vector2(260f, 260f), Ink, 64f);

    /// <summary>Side of the square the wrench's shapes are placed in, centred on the tile.</summary>
    public const float WrenchSide = 200f;

    /// <summary>Degrees the wrench is turned about the tile's centre (negative: clockwise).</summary>
    public const float WrenchTurn = -45f;

    /// <summary>The wrench, before it is turned, drawn in this order over the tile.</summary>
    public static readonly IReadOnlyList<LogoShape> Wrench =
    [
        new(new Vector2(0f, -14f), new Vector2(48f, 150f), Accent, 22f),
        new(new Vector2(0f, 64f), new Vector2(112f, 112f), Accent, 56f),
        new(new Vector2(0f, 98f), new Vector2(44f, 76f), Ink, 12f),
        new(new Vector2(0f, -88f), new Vector2(72f, 72f), Accent, 36f),
        new(new Vector2(0f, -88f), new Vector2(30f, 30f), Ink, 15f),
    ];
}
