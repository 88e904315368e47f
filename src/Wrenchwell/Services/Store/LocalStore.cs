using System.Numerics;
using Wrenchwell.Content.Screens;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The desktop's own stand-in for an app store. A purchase opens a full-screen checkout that says plainly that
/// it is a stand-in and that no money is taken; confirming delivers the product (the caller's completion runs
/// once), cancelling delivers nothing. With the store off (<see cref="StoreSettings.available"/>) nothing opens.
/// </summary>
public sealed class LocalStore : Component
{
    /// <summary>Above the game's screens and the loading cover, below nothing but the ad network's overlay.</summary>
    public const int OverlaySortingOrder = 4900;

    public static string NoMoneyNote => Localization.Get("StandInCheckoutNote");

    private static LocalStore? instance;

    private Action? _onConfirm;

    static LocalStore() => Runtime.RegisterStaticReset(static () => instance = null);

    public GameObject panel { get; private set; } = null!;

    public Text productText { get; private set; } = null!;

    public Text priceText { get; private set; } = null!;

    public Button confirmButton { get; private set; } = null!;

    public Button cancelButton { get; private set; } = null!;

    /// <summary>The product on the checkout now, or null.</summary>
    public StoreProduct? showing { get; private set; }

    /// <summary>The store of this run, created on first use.</summary>
    public static LocalStore Agent => instance.IsAlive() ? instance! : instance = Create();

    /// <summary>Opens the checkout for <paramref name="product"/>; <paramref name="onConfirm"/> runs once if the player confirms. Returns false with the store off.</summary>
    public bool Purchase(StoreProduct product, Action onConfirm)
    {
        if (!StoreSettings.available)
        {
            Debug.Log("LocalStore: the store is off; " + product.id + " is not sold.");
            return false;
        }

        showing = product;
        _onConfirm = onConfirm;
        productText.text = product.gems > 0 ? product.title + "\n" + Localization.Get("GemsCount", product.gems) : product.title;
        priceText.text = Localization.Get("NotCharged", product.price);
        panel.SetActive(true);
        return true;
    }

    public void Confirm()
    {
        Action? done = _onConfirm;
        StoreProduct? product = showing;
        Close();
        if (done is not null && product is not null)
        {
            Debug.Log("LocalStore: " + product.id + " confirmed at the stand-in checkout.");
            done();
        }
    }

    public void Cancel() => Close();

    private void Close()
    {
        _onConfirm = null;
        showing = null;
        panel.SetActive(false);
    }

    private static LocalStore Create()
    {
        GameObject root = GameObject.CreateUI(nameof(LocalStore));
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1080f, 1920f);
        canvas.sortingOrder = OverlaySortingOrder;
        LocalStore store = root.AddComponent<LocalStore>();
        store.Build(root.transform);
        DontDestroyOnLoad(root);
        return store;
    }

    private void Build(Transform canvas)
    {
        panel = Ui.FillPanel("StoreCheckout", canvas, new Color(0.04f, 0.06f, 0.10f, 0.94f), blocksTouches: true).gameObject;

        Image sheet = Ui.Panel("Sheet", panel.transform, Palette.Card, 40f, Ui.Center, new Vector2(0f, 40f), new Vector2(920f, 1020f));
        Image band = Ui.Panel("Band", sheet.transform, Palette.Panel, 40f, Ui.Center, new Vector2(0f, 430f), new Vector2(920f, 160f));
        Ui.ButtonLabel("Title", band.transform, Localization.Get("StandInCheckout"), 64f, Ui.Center, Vector2.Zero, new Vector2(820f, 100f));
        productText = Ui.Label("Product", sheet.transform, string.Empty, 60f, Palette.Ink, Ui.Center, new Vector2(0f, 230f), new Vector2(820f, 170f), bold: true, singleLine: false);
        priceText = Ui.Label("Price", sheet.transform, string.Empty, 48f, Palette.OrangeText, Ui.Center, new Vector2(0f, 100f), new Vector2(820f, 70f), bold: true);
        Ui.Label("Note", sheet.transform, NoMoneyNote, 38f, Palette.InkSoft, Ui.Center, new Vector2(0f, -70f), new Vector2(800f, 230f), singleLine: false);

        confirmButton = Choice(sheet.transform, "ConfirmButton", "Confirm", new Vector2(0f, -270f), Palette.Green, Palette.GreenShadow, Confirm);
        cancelButton = Choice(sheet.transform, "CancelButton", "Cancel", new Vector2(0f, -420f), Palette.InkSoft, Palette.Ink, Cancel);
        panel.AddComponent<EscapeCloses>().button = cancelButton;
        panel.SetActive(false);
    }

    private static Button Choice(Transform parent, string name, string text, Vector2 position, Color face, Color shadow, Action click)
    {
        RaisedButton button = Ui.Raised(name, parent, face, shadow, 40f, Ui.Center, position, new Vector2(560f, 130f));
        Ui.ButtonLabel("Label", button.Content, text, 54f, Ui.Center, new Vector2(0f, 2f), new Vector2(500f, 100f));
        button.Button.onClick.AddListener(click);
        return button.Button;
    }
}
