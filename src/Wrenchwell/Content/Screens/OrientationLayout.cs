using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

/// <summary>
/// Moves interface elements between two arrangements by the window's shape: the one they were built with, for a
/// portrait (or square) window, and a landscape one, for a window wider than tall. Each element keeps both
/// placements; the switch happens the frame the shape changes.
/// </summary>
public sealed class OrientationLayout : Component
{
    /// <summary>Where one element goes in each arrangement.</summary>
    public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
    {
        public static Placement Of(RectTransform rt) => new(rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta);

        public static Placement At(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

        public void ApplyTo(RectTransform rt)
        {
            rt.anchorMin = AnchorMin;
            rt.anchorMax = AnchorMax;
            rt.pivot = Pivot;
            rt.sizeDelta = Size;
            rt.anchoredPosition = Position;
        }
    }

    private readonly List<(RectTransform Rect, Placement Portrait, Placement Landscape)> _entries = new();
    private bool? _landscape;

    /// <summary>True while the landscape arrangement is in use.</summary>
    public bool landscape => _landscape == true;

    /// <summary>Whether a window of this size takes the landscape arrangement.</summary>
    public static bool IsLandscape(int width, int height) => width > height;

    /// <summary>Adds an element: its present placement is the portrait one.</summary>
    public void Add(RectTransform? rect, Placement landscapePlacement)
    {
        if (rect is null)
        {
            return;
        }

        _entries.Add((rect, Placement.Of(rect), landscapePlacement));
        _landscape = null;
    }

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        bool wide = IsLandscape(Screen.width, Screen.height);
        if (_landscape == wide)
        {
            return;
        }

        _landscape = wide;
        foreach ((RectTransform rect, Placement portrait, Placement land) in _entries)
        {
            if (rect.gameObject.IsAlive())
            {
                (wide ? land : portrait).ApplyTo(rect);
            }
        }
    }
}
