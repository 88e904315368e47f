using System.Globalization;
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Progression;

/// <summary>
/// The bottom panel: the three upgrade buttons of the current location (level, price of the next level or
/// "MAX", usable only while affordable), a short rising text over a button whose upgrade went through, and the
/// navigation buttons that open the other screens through the event bus. Buying is left to the game manager;
/// every refresh reads levels, ladders and coins anew, so the panel keeps no state of its own.
/// </summary>
public sealed class UpgradeButtons : Component
{
    /// <summary>Upgrade events fired while the scene starts up show no rising text.</summary>
    public const float LevelUpTextQuietSeconds = 1f;

    /// <summary>The price label's text at the last level of a ladder.</summary>
    public static string MaxText => Localization.Get("MAX");

    // The upgrade buttons: the level label sits under the first child, the price label under the second.
    public Button? upgradeSpeedBtn;
    public Button? upgradeProfitBtn;
    public Button? upgradeWorkersBtn;

    public Button? locationsBtn;
    public Button? storeBtn;
    public Button? timeTravelBtn;

    /// <summary>Debug: toggles fast game speed.</summary>
    public Button? addSpeedBtn;

    public Button? removeAdsBtn;

    /// <summary>Switches what a card press buys: ×1, ×10, max, and round again. Its label is <see cref="buyAmountTxt"/>.</summary>
    public Button? buyAmountBtn;

    public Text? buyAmountTxt;

    /// <summary>Template of the rising text, copied over a button after its upgrade.</summary>
    public GameObject? levelUpTextTemplate;

    public GameObject? newLocationAvailableBadge;

    /// <summary>The landmark's profit bonus on the profit card.</summary>
    public Text? profitBoostTxt;

    /// <summary>Hidden until the location's landmark is finished.</summary>
    public Button? prestigeBtn;

    /// <summary>Hidden, in order, when the prestige button is shown.</summary>
    public GameObject[] prestigeHideableObjects = [];

    private double _sceneStartTime;

    private enum Kind
    {
        Speed,
        Profit,
        Workers,
    }

    private readonly BusSubscriptions _bus = new();

    protected override void Awake()
    {
        _sceneStartTime = Time.timeAsDouble;
        _bus
            .On(EventKind.PLAYER_SOFT_CURRENCY_UPDATED, UpdateButtonStates)
            .On(EventKind.UPGRADE_SPEED, UpdateSpeedPrice)
            .On(EventKind.UPGRADE_SPEED, ShowSpeedLevelUp)
            .On(EventKind.UPGRADE_PROFIT, UpdateProfit)
            .On(EventKind.UPGRADE_ORNAMENT, UpdateProfit)
            .On(EventKind.UPGRADE_PROFIT, ShowProfitLevelUp)
            .On(EventKind.UPGRADE_WORKERS, UpdateWorkersPrice)
            .On(EventKind.UPGRADE_WORKERS, ShowWorkersLevelUp)
            .On(EventKind.LOCATION_SWITCHED, LocationSwitched)
            .On(EventKind.LEVEL_UP, CheckNewLocationAvailability)
            .On(EventKind.HIDE_NEW_LOCATION_PANEL, ShowPrestigeBtn);
    }

    protected override void OnEnable()
    {
        _bus.Subscribe();

        upgradeSpeedBtn?.onClick.AddListener(SpeedCardClicked);
        upgradeProfitBtn?.onClick.AddListener(ProfitCardClicked);
        upgradeWorkersBtn?.onClick.AddListener(WorkersCardClicked);
        locationsBtn?.onClick.AddListener(OpenLocationsPanel);
        storeBtn?.onClick.AddListener(OpenStorePanel);
        timeTravelBtn?.onClick.AddListener(OpenTimeTravelPanel);
        addSpeedBtn?.onClick.AddListener(IncreaseSpeedDebug);
        prestigeBtn?.onClick.AddListener(OpenPrestigePanel);
        removeAdsBtn?.onClick.AddListener(RemoveAdButtonPressed);
        buyAmountBtn?.onClick.AddListener(NextBuyAmount);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        foreach (Button? b in new[] { upgradeSpeedBtn, upgradeProfitBtn, upgradeWorkersBtn, locationsBtn, storeBtn, timeTravelBtn, addSpeedBtn, prestigeBtn, removeAdsBtn, buyAmountBtn })
        {
            b?.onClick.RemoveAllListeners();
        }
    }

    protected override void Start()
    {
        buyAmount = Services.PlayerOptions.buyAmount;
        RenderBuyAmount();
        LocationSwitched();
        Invoke(nameof(CheckPrestigeAvailability), 1f);
    }

    /// <summary>Number keys 1, 2 and 3 press the three upgrade cards, left to right, while no panel covers them.</summary>
    protected override void Update()
    {
        if (PanelStack.top is not null)
        {
            return;
        }

        Button? card = Input.GetKeyDown(KeyCode.Alpha1) ? upgradeSpeedBtn
            : Input.GetKeyDown(KeyCode.Alpha2) ? upgradeProfitBtn
            : Input.GetKeyDown(KeyCode.Alpha3) ? upgradeWorkersBtn
            : null;
        card?.Press();
    }

    // ---- Refreshes -------------------------------------------------------------------------------

    /// <summary>
    /// Each upgrade button is usable exactly when what a press would buy is affordable. With max the number of steps
    /// follows the coins, so the labels follow them too.
    /// </summary>
    public void UpdateButtonStates()
    {
        if (Game is null)
        {
            return;
        }

        SetInteractable(upgradeSpeedBtn, Kind.Speed);
        SetInteractable(upgradeProfitBtn, Kind.Profit);
        SetInteractable(upgradeWorkersBtn, Kind.Workers);
        if (buyAmount == BuyAmount.Max)
        {
            UpdateSpeedPrice();
            UpdateLabels(upgradeProfitBtn, Kind.Profit);
            UpdateWorkersPrice();
        }
    }

    public void UpdateSpeedPrice() => UpdateLabels(upgradeSpeedBtn, Kind.Speed);

    public void UpdateProfit()
    {
        UpdateLabels(upgradeProfitBtn, Kind.Profit);
        if (profitBoostTxt is not null && Game is GameManager game && game.progress is not null)
        {
            float boost = game.OrnamentBoost(game.currentLocationData);
            profitBoostTxt.text = boost > 0f ? Localization.Get("LandmarkBoostShort", MathF.Round(boost * 100f)) : "";
        }
    }

    public void UpdateWorkersPrice() => UpdateLabels(upgradeWorkersBtn, Kind.Workers);

    /// <summary>The badge shows while some location can be unlocked and has never been entered.</summary>
    public void CheckNewLocationAvailability()
    {
        if (Game is GameManager game && game.progress is not null)
        {
            newLocationAvailableBadge?.SetActive(Locations.LocationRules.AnyNewLocation(game));
        }
    }

    public void LocationSwitched()
    {
        UpdateButtonStates();
        UpdateSpeedPrice();
        UpdateProfit();
        UpdateWorkersPrice();
        Invoke(nameof(CheckNewLocationAvailability), 1f);
    }

    public void CheckPrestigeAvailability()
    {
        GameManager? game = Game;
        if (game is not null && game.currentLocationData.isBuildingFinished)
        {
            ShowPrestigeBtn();
        }
    }

    public void ShowPrestigeBtn()
    {
        prestigeBtn?.gameObject.SetActive(true);
        foreach (GameObject? o in prestigeHideableObjects)
        {
            o?.SetActive(false);
        }
    }

    // ---- Button handlers -------------------------------------------------------------------------

    /// <summary>What a card press buys now: one step, ten, or as many as the coins allow.</summary>
    public BuyAmount buyAmount { get; private set; } = BuyAmount.One;

    /// <summary>The speed card was clicked: the game manager buys what the card shows if the coins allow.</summary>
    public void SpeedCardClicked() => Buy(UpgradeLadder.Speed);

    public void ProfitCardClicked() => Buy(UpgradeLadder.Profit);

    public void WorkersCardClicked() => Buy(UpgradeLadder.Workers);

    /// <summary>×1, then ×10, then max, then ×1 again; the choice is kept with the player's options.</summary>
    public void NextBuyAmount() => SetBuyAmount(buyAmount switch
    {
        BuyAmount.One => BuyAmount.Ten,
        BuyAmount.Ten => BuyAmount.Max,
        _ => BuyAmount.One,
    });

    public void SetBuyAmount(BuyAmount amount)
    {
        buyAmount = amount;
        Services.PlayerOptions.buyAmount = amount;
        RenderBuyAmount();
        LocationSwitched();
    }

    // Several steps bought at one press rise one text over the card, not one per step.
    private bool _buying;
    private bool _roseWhileBuying;

    private void Buy(UpgradeLadder ladder)
    {
        if (Game is not GameManager game)
        {
            return;
        }

        _buying = true;
        _roseWhileBuying = false;
        try
        {
            game.BuyUpgrades(ladder, buyAmount);
        }
        finally
        {
            _buying = false;
        }
    }

    private void RenderBuyAmount()
    {
        if (buyAmountTxt is not null)
        {
            buyAmountTxt.text = Localization.Get(buyAmount switch
            {
                BuyAmount.One => "BuyAmountOne",
                BuyAmount.Ten => "BuyAmountTen",
                _ => "BuyAmountMax",
            });
        }
    }

    // The cards' names in the screen tables.
    public void UpgradeSpeed() => SpeedCardClicked();

    public void UpgradeProfit() => ProfitCardClicked();

    public void UpgradeWorkers() => WorkersCardClicked();

    public void OpenLocationsPanel()
    {
        EventManager.Trigger(EventKind.OPEN_LOCATIONS_MENU);
        newLocationAvailableBadge?.SetActive(false);
    }

    public void OpenStorePanel() => EventManager.Trigger(EventKind.OPEN_GEM_SHOP_MENU);

    public void OpenTimeTravelPanel() => EventManager.Trigger(EventKind.OPEN_TIME_TRAVEL_MENU);

    public void OpenPrestigePanel() => EventManager.Trigger(EventKind.OPEN_PRESTIGE_MENU);

    public void RemoveAdButtonPressed() => EventManager.Trigger(EventKind.OPEN_REMOVE_ADS);

    /// <summary>Debug: the developers' fast game speed on, or off again.</summary>
    public void IncreaseSpeedDebug() => GameSpeed.ToggleDeveloperSpeed();

    // ---- Rising text -----------------------------------------------------------------------------

    public void ShowSpeedLevelUp() => SpawnLevelUpText(upgradeSpeedBtn, "UpgradedSpeed");

    public void ShowProfitLevelUp() => SpawnLevelUpText(upgradeProfitBtn, "UpgradedProfit");

    public void ShowWorkersLevelUp() => SpawnLevelUpText(upgradeWorkersBtn, "UpgradedWorkers");

    /// <summary>
    /// Pops the rising text over <paramref name="parent"/>: up, a little bounce, then a fade, one second in all.
    /// The heights are the canvas's reference units, measured in the button's own frame, so the text rides
    /// along with the card as it springs back from the press and looks the same in every window size.
    /// </summary>
    private void SpawnLevelUpText(Button? parent, string textKey)
    {
        if (_buying && _roseWhileBuying)
        {
            return;
        }

        _roseWhileBuying = _buying;
        if (Time.timeAsDouble - _sceneStartTime <= LevelUpTextQuietSeconds || parent is null || levelUpTextTemplate is null)
        {
            return;
        }

        GameObject copy = LevelUpTexts(parent).Take();
        copy.transform.SetAsLastSibling();
        copy.SetActive(true);
        if (copy.rectTransform is not RectTransform rt || levelUpTextTemplate.rectTransform is not RectTransform from)
        {
            copy.SetActive(false);
            return;
        }

        // A copy shown before starts again from the template's place and colour.
        rt.anchoredPosition = from.anchoredPosition;
        Text? text = copy.GetComponentInChildren<Text>(true);
        if (text is not null && levelUpTextTemplate.GetComponentInChildren<Text>(true) is Text original)
        {
            text.color = original.color;
        }

        // Worded after what was bought, so it never reads like the top bar's level-up.
        if (Localization.Has(textKey) && text is not null)
        {
            text.text = Localization.Get(textKey);
        }

        float y = rt.anchoredPosition.Y;
        Sequence rise = Tweens.Sequence()
            .Append(rt.DOAnchorPosY(y + 50f, 0.2f))
            .Append(rt.DOAnchorPosY(y + 35f, 0.2f))
            .Append(rt.DOAnchorPosY(y + 45f, 0.2f))
            .Append(rt.DOAnchorPosY(y + 35f, 0.2f));
        if (text is not null)
        {
            rise.Append(text.DOFade(0f, 0.2f));
        }
        else
        {
            rise.AppendInterval(0.2f);
        }

        rise.SetTarget(rt);
        _shownTexts.Add(new ShownText(copy, parent, Time.timeAsDouble + LevelUpTextSeconds));
    }

    /// <summary>Game seconds a level-up text shows before it is put away for the next purchase.</summary>
    public const float LevelUpTextSeconds = 1f;

    // The rising texts are kept per button and shown again; each is put away a second after it rose.
    private readonly Dictionary<Button, Pool<GameObject>> _levelUpTexts = new();
    private readonly List<ShownText> _shownTexts = new();

    private readonly record struct ShownText(GameObject Copy, Button Parent, double Until);

    private Pool<GameObject> LevelUpTexts(Button parent)
    {
        if (!_levelUpTexts.TryGetValue(parent, out Pool<GameObject>? pool))
        {
            GameObject template = levelUpTextTemplate!;
            Transform under = parent.transform;
            pool = new Pool<GameObject>(() => Instantiate(template, under));
            _levelUpTexts[parent] = pool;
        }

        return pool;
    }

    protected override void LateUpdate()
    {
        for (int i = _shownTexts.Count - 1; i >= 0; i--)
        {
            ShownText shown = _shownTexts[i];
            if (shown.Until > Time.timeAsDouble + 1e-9)
            {
                continue;
            }

            _shownTexts.RemoveAt(i);
            if (!shown.Copy.destroyed)
            {
                shown.Copy.transform.DOKill();
                shown.Copy.SetActive(false);
                LevelUpTexts(shown.Parent).GiveBack(shown.Copy);
            }
        }
    }

    // ---- Helpers ---------------------------------------------------------------------------------

    private static GameManager? Game => GameManager.Instance.IsAlive() ? GameManager.Instance : null;

    private void SetInteractable(Button? button, Kind kind)
    {
        if (button is not null)
        {
            button.interactable = Plan(kind) is { Plan.Affordable: true };
        }
    }

    /// <summary>"Level 5", and "Level 5 +10" where a press buys more than one step; price "MAX" at the last level.</summary>
    private void UpdateLabels(Button? button, Kind kind)
    {
        if (button is null || Plan(kind) is not { } shown)
        {
            return;
        }

        (int level, int top, UpgradePlan plan) = shown;
        if (ChildLabel(button, 0) is Text levelLabel)
        {
            string caption = Localization.Get("Level");
            Span<char> text = stackalloc char[96];
            int at = Math.Min(caption.Length, 60);
            caption.AsSpan(0, at).CopyTo(text);
            text[at++] = ' ';
            level.TryFormat(text[at..], out int digits, default, CultureInfo.InvariantCulture);
            at += digits;
            if (plan.Steps > 1)
            {
                text[at++] = ' ';
                text[at++] = '+';
                plan.Steps.TryFormat(text[at..], out digits, default, CultureInfo.InvariantCulture);
                at += digits;
            }

            levelLabel.SetText(text[..at]);
        }

        if (ChildLabel(button, 1) is not Text priceLabel)
        {
            return;
        }

        if (level >= top)
        {
            priceLabel.text = MaxText;
        }
        else if (plan.Price is ulong p)
        {
            NiceCurrencyFormat.Show(priceLabel, p);
        }
    }

    private static Text? ChildLabel(Button button, int index) =>
        button.transform.childCount > index ? button.transform.GetChild(index).gameObject.GetComponentInChildren<Text>(true) : null;

    /// <summary>The current level, the ladder's length and what a press would buy now; null without a location to read.</summary>
    private (int Level, int Top, UpgradePlan Plan)? Plan(Kind kind)
    {
        GameManager? game = Game;
        if (game is null || game.progress is null || game.currentLocationNumber >= game.GetGlobalSettings().locations.Count)
        {
            return null;
        }

        LocationData location = game.currentLocationData;
        LocationSettings settings = game.GetCurrentLocationSettings();
        UpgradeLadder ladder = kind switch
        {
            Kind.Speed => UpgradeLadder.Speed,
            Kind.Profit => UpgradeLadder.Profit,
            _ => UpgradeLadder.Workers,
        };
        return (ladder.LevelOf(location), ladder.TopLevel(settings), UpgradePlan.For(ladder, location, settings, buyAmount));
    }
}
