using System.Numerics;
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

    public const string NoMoneyNote = "There is no store on the desktop. This is a stand-in checkout: no money is taken, and confirming gives you the item as if you had bought it.";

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
        productText.text = product.gems > 0 ? product.title + "\n" + product.gems + " gems" : product.title;
        priceText.text = product.price + "  (not charged)";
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
        panel = GameObject.CreateUI("StoreCheckout", canvas);
        Stretch(panel.rectTransform!);
        Image backdrop = panel.AddComponent<Image>();
        backdrop.color = new Color(0.04f, 0.06f, 0.10f, 0.94f);
        backdrop.raycastTarget = true;

        Image sheet = Box(panel.transform, "Sheet", new Vector2(0f, 40f), new Vector2(920f, 1020f), Color.Hex("#F4F1EA"), 40f);
        Image band = Box(sheet.transform, "Band", new Vector2(0f, 430f), new Vector2(920f, 160f), Color.Hex("#1F2A44"), 40f);
        Label(band.transform, "Title", "Stand-in checkout", 64f, Color.white, Vector2.Zero, new Vector2(820f, 100f), bold: true);
        productText = Label(sheet.transform, "Product", string.Empty, 60f, Color.Hex("#2E2A3B"), new Vector2(0f, 230f), new Vector2(820f, 170f), bold: true);
        priceText = Label(sheet.transform, "Price", string.Empty, 48f, Color.Hex("#C86A00"), new Vector2(0f, 100f), new Vector2(820f, 70f), bold: true);
        Text note = Label(sheet.transform, "Note", NoMoneyNote, 38f, Color.Hex("#736D86"), new Vector2(0f, -70f), new Vector2(800f, 230f), bold: false);
        note.wrap = true;

        confirmButton = ButtonBox(sheet.transform, "ConfirmButton", "Confirm", new Vector2(0f, -270f), Color.Hex("#3FC25E"), Confirm);
        cancelButton = ButtonBox(sheet.transform, "CancelButton", "Cancel", new Vector2(0f, -420f), Color.Hex("#9AA6BF"), Cancel);
        panel.SetActive(false);
    }

    private static Button ButtonBox(Transform parent, string name, string text, Vector2 position, Color colour, Action click)
    {
        Image face = Box(parent, name, position, new Vector2(560f, 130f), colour, 40f);
        face.raycastTarget = true;
        Button button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(click);
        Text label = Label(face.transform, "Label", text, 54f, Color.white, Vector2.Zero, new Vector2(500f, 100f), bold: true);
        label.outlineColor = new Color(0f, 0f, 0f, 0.35f);
        label.outlineWidth = 3f;
        return button;
    }

    private static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color colour, float radius)
    {
        GameObject go = GameObject.CreateUI(name, parent);
        Place(go.rectTransform!, position, size);
        Image image = go.AddComponent<Image>();
        image.color = colour;
        image.cornerRadius = radius;
        image.raycastTarget = false;
        return image;
    }

    private static Text Label(Transform parent, string name, string text, float size, Color colour, Vector2 position, Vector2 box, bool bold)
    {
        GameObject go = GameObject.CreateUI(name, parent);
        Place(go.rectTransform!, position, box);
        Text label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = colour;
        label.bold = bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.autoShrink = true;
        label.raycastTarget = false;
        return label;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }

    private static void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.anchorMin = new Vector2(0.5f, 0.5f);
        rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
