using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

/// <summary>
/// Stacks the shown children of a scrolling list from the top, <see cref="gap"/> apart, and makes the list as
/// tall as they are, so a hidden section leaves no hole. Runs when the shown set changes.
/// </summary>
public sealed class ShopList : Component
{
    public float gap = 20f;

    private int _shownMask = -1;

    protected override void LateUpdate()
    {
        Transform t = transform;
        int mask = 0;
        for (int i = 0; i < t.childCount && i < 31; i++)
        {
            if (t.GetChild(i).gameObject.activeSelf)
            {
                mask |= 1 << i;
            }
        }

        if (mask != _shownMask)
        {
            _shownMask = mask;
            Layout();
        }
    }

    public void Layout()
    {
        Transform t = transform;
        float y = 0f;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).gameObject.rectTransform is not RectTransform child || !child.gameObject.activeSelf)
            {
                continue;
            }

            child.anchoredPosition = new Vector2(child.anchoredPosition.X, -y);
            y += child.sizeDelta.Y + gap;
        }

        RectTransform self = rectTransform;
        self.sizeDelta = new Vector2(self.sizeDelta.X, MathF.Max(0f, y - gap));
    }
}
