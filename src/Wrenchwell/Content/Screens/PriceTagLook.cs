using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Content.Screens;

/// <summary>An upgrade card's price strip: at the last level the coin goes and "MAX" sits in the middle.</summary>
public sealed class PriceTagLook : Component
{
    public Text? price;
    public GameObject? coin;

    /// <summary>Horizontal place of the price next to the coin.</summary>
    public float priceX;

    private bool _max;

    protected override void LateUpdate()
    {
        if (price is null)
        {
            return;
        }

        bool max = price.text == UpgradeButtons.MaxText;
        if (max == _max)
        {
            return;
        }

        _max = max;
        coin?.SetActive(!max);
        price.rectTransform.anchoredPosition = new Vector2(max ? 0f : priceX, price.rectTransform.anchoredPosition.Y);
    }
}
