using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Shop;

/// <summary>
/// A buy button of the store: opens the stand-in checkout for its product and runs <see cref="onPurchased"/>
/// when the player confirms there. With the store off it says so and cannot be pressed.
/// </summary>
public sealed class StoreButton : Component
{
    public static string NotAvailableText => Localization.Get("StoreNotAvailable");

    public Button? button;
    public Text? label;
    public StoreProduct product = StoreProduct.SmallGems;

    /// <summary>The delivery of the product once bought.</summary>
    public Action? onPurchased;

    protected override void OnEnable() => button?.onClick.AddListener(Buy);

    protected override void OnDisable() => button?.onClick.RemoveAllListeners();

    protected override void Start()
    {
        if (label is not null)
        {
            label.text = StoreSettings.available ? product.price : NotAvailableText;
        }

        if (button is not null)
        {
            button.interactable = StoreSettings.available;
        }
    }

    public void Buy()
    {
        if (onPurchased is Action deliver)
        {
            LocalStore.Agent.Purchase(product, deliver);
        }
    }
}
