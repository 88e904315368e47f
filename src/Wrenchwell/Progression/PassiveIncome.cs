using System.Globalization;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Progression;

/// <summary>
/// The welcome-back screen: how long the player was away and the coins earned meanwhile, collected as shown or
/// multiplied for a rewarded video (without one for players who removed ads). The game manager works out the
/// offline amount when the location is entered; this screen shows it with the location's multiplier, pays
/// exactly what it showed, and clears it so it is paid once.
/// </summary>
public sealed class PassiveIncome : Component
{
    /// <summary>Amounts below this are not worth a screen.</summary>
    public const long MinimumShownAmount = 26;

    public GameObject? passiveIncomePanel;
    public Button? collectBtn;

    /// <summary>The multiplied collect; carries a <see cref="ButtonWiggleAnimation"/>.</summary>
    public Button? x3CollectBtn;

    public Text? passiveIncomeTxt;
    public Text? timePassedTxt;
    public Text? rewardMultiplierTxt;

    /// <summary>The multiplied amount, on the multiplied collect button.</summary>
    public Text? passiveIncome3XTxt;

    public string buttonClickSfx = "click";
    public string openPanelSfx = "offline_open";
    public string rewardSfx = "reward_coins";

    /// <summary>Factor of the video reward.</summary>
    public int rewardMultiplier = 3;

    /// <summary>Time-away text in the player's language: whole days, then the hours and minutes of the day, e.g. "1D:3H:5M".</summary>
    public static string FormatTimeAway(TimeSpan away) => Localization.Get("TimeAway", away.Days, away.Hours, away.Minutes);

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() =>
        _bus
            .On(EventKind.OPEN_OFFLINE_EARNINGS, ShowPassiveIncome)
            .On(EventKind.PASSIVE_INCOME_TRIPLED, RewardTrippled)
            .On(EventKind.AD_AVAILABILITY_CHANGED, AdAvailabilityChanged);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        collectBtn?.onClick.AddListener(Collect);
        x3CollectBtn?.onClick.AddListener(CollectX3);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        collectBtn?.onClick.RemoveAllListeners();
        x3CollectBtn?.onClick.RemoveAllListeners();
    }

    protected override void Start() => ShowPassiveIncome();

    public void SetUpRewardMultiplier(int newMultiplier)
    {
        rewardMultiplier = newMultiplier;
        if (rewardMultiplierTxt is not null)
        {
            rewardMultiplierTxt.text = "x" + newMultiplier.ToString(CultureInfo.InvariantCulture);
        }

        if (Game is GameManager game)
        {
            ShowMultipliedAmount(game);
        }
    }

    /// <summary>Asks for the welcome back; it opens by itself when its turn comes (<see cref="SelfOpeningPanels"/>).</summary>
    public void ShowPassiveIncome()
    {
        if (Game is GameManager game && game.timePassed.TotalMinutes > 0 && game.passiveIncome > 0)
        {
            ShowAmounts(game);
            if (HasSomethingToShow(game))
            {
                SelfOpeningPanels.Request(passiveIncomePanel, OpenPanel);
            }
        }
    }

    private void ShowAmounts(GameManager game)
    {
        long shown = ShownAmount(game);
        if (passiveIncomeTxt is not null)
        {
            passiveIncomeTxt.text = NiceCurrencyFormat.GetValue(ToCoins(shown), 2);
        }

        ShowMultipliedAmount(game);

        if (timePassedTxt is not null)
        {
            timePassedTxt.text = FormatTimeAway(game.timePassed);
        }
    }

    private static bool HasSomethingToShow(GameManager game) =>
        game.timePassed.TotalMinutes > 0 && game.passiveIncome > 0 && ShownAmount(game) >= MinimumShownAmount;

    /// <summary>Opens the welcome back with what the workshop earned, when there is still something to collect.</summary>
    public void OpenPanel()
    {
        if (Game is not GameManager game || !HasSomethingToShow(game) || PanelMotion.IsOpen(passiveIncomePanel))
        {
            return;
        }

        ShowAmounts(game);
        PanelMotion.Open(passiveIncomePanel);
        Ports.SendEvent("offlineEarnings_shown");
        Ports.PlaySfx(openPanelSfx);
        if (x3CollectBtn is not null)
        {
            bool usable = MultipliedCollectUsable(game);
            x3CollectBtn.interactable = usable;
            if (usable)
            {
                StartWiggle();
            }
        }
    }

    public void AdAvailabilityChanged()
    {
        if (x3CollectBtn is null || Game is not GameManager game)
        {
            return;
        }

        if (!MultipliedCollectUsable(game))
        {
            x3CollectBtn.interactable = false;
            return;
        }

        x3CollectBtn.interactable = true;
        if (PanelMotion.IsOpen(passiveIncomePanel))
        {
            StartWiggle();
        }
    }

    /// <summary>Pays the amount shown on the screen, once.</summary>
    public void Collect()
    {
        if (Game is not GameManager game || game.passiveIncome <= 0)
        {
            return;
        }

        Pay(game, ShownAmount(game), collectBtn);
        Ports.PlaySfx(rewardSfx);
    }

    public void CollectX3()
    {
        Ports.PlaySfx(buttonClickSfx);
        if (Game is GameManager game && game.progress.hasRemovedAds)
        {
            RewardTrippled();
        }
        else
        {
            Ports.ShowRewardedAdToTripplePassiveIncome();
        }
    }

    /// <summary>Pays the shown amount times the multiplier, once; a second delivery of the same video finds nothing left.</summary>
    public void RewardTrippled()
    {
        if (Game is not GameManager game || game.passiveIncome <= 0)
        {
            return;
        }

        Pay(game, ShownAmount(game) * rewardMultiplier, x3CollectBtn);
        Ports.SendEvent("offlineEarningsMultiplier_video");
        Ports.PlaySfx(rewardSfx);
    }

    /// <summary>The offline amount with the location's multiplier: what the screen shows and what it pays.</summary>
    private static long ShownAmount(GameManager game)
    {
        int multiplier = game.currentLocationNumber < game.GetGlobalSettings().locations.Count
            ? game.GetCurrentLocationSettings().multiplier
            : 1;
        return (long)game.passiveIncome * multiplier;
    }

    private static ulong ToCoins(long amount) => amount <= 0 ? 0UL : (ulong)amount;

    private static GameManager? Game => GameManager.Instance.IsAlive() && GameManager.Instance.progress is not null ? GameManager.Instance : null;

    private static bool MultipliedCollectUsable(GameManager game) => game.progress.hasRemovedAds || Ports.IsVideoAvailable();

    private void ShowMultipliedAmount(GameManager game)
    {
        if (passiveIncome3XTxt is not null)
        {
            passiveIncome3XTxt.text = NiceCurrencyFormat.GetValue(ToCoins(ShownAmount(game) * rewardMultiplier), 2);
        }
    }

    private void Pay(GameManager game, long amount, Component? from)
    {
        x3CollectBtn?.GetComponent<ButtonWiggleAnimation>()?.StopAnimation();
        PanelMotion.Close(passiveIncomePanel);
        game.AddSoftCurrency(ToCoins(amount), game.currentLocationNumber);
        game.passiveIncome = 0;
        Workshop.CoinBurst.Play(from);
        EventManager.Trigger(EventKind.SHOW_COIN_SPLASH);
    }

    private void StartWiggle()
    {
        if (x3CollectBtn?.GetComponent<ButtonWiggleAnimation>() is ButtonWiggleAnimation wiggle && !wiggle.animationStarted)
        {
            wiggle.StartAnimation();
        }
    }
}
