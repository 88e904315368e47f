using System.Globalization;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Progression;

/// <summary>
/// The level-up reward, opened from the top bar's level-up button. It offers two thirds of the next workers
/// upgrade's price (so the reward grows with the location's economy), or that times the multiplier for a
/// rewarded video; players who removed ads get the multiplied reward without one. The reward is fixed when the
/// screen opens and paid once.
/// </summary>
public sealed class LevelUp : Component
{
    public GameObject? lvlUpPanel;
    public Button? collectBtn;

    /// <summary>The multiplied collect; carries a <see cref="ButtonWiggleAnimation"/>.</summary>
    public Button? x3CollectBtn;

    public Text? lvlTxt;
    public Text? lvlUprewardTxt;
    public Text? lvlUpreward3XTxt;
    public Text? multiplierTxt;

    public string openPanelSfx = "levelup_open";
    public string buttonClickSfx = "click";
    public string rewardSfx = "reward_coins";

    /// <summary>The plain reward, computed when the screen opens.</summary>
    public ulong reward;

    /// <summary>Factor of the video reward.</summary>
    public ulong rewardMultiplier = 3;

    // Set while an opened reward waits to be paid: a second delivery of the same video's reward finds nothing.
    private bool _rewardPending;

    /// <summary>The plain reward for a next workers price of <paramref name="price"/>: two thirds of it, rounded up.</summary>
    public static ulong RewardFor(ulong price) => price - (price / 3);

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() =>
        _bus
            .On(EventKind.OPEN_LEVEL_UP, ShowLevelUp)
            .On(EventKind.LEVEL_UP_REWARD_TRIPLED, RewardTrippled)
            .On(EventKind.AD_AVAILABILITY_CHANGED, AdAvailabilityChanged);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        collectBtn?.onClick.AddListener(Collect);
        x3CollectBtn?.onClick.AddListener(Collect3x);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        collectBtn?.onClick.RemoveAllListeners();
        x3CollectBtn?.onClick.RemoveAllListeners();
    }

    public void SetupRewardmultiplier(ulong newMultiplier)
    {
        rewardMultiplier = newMultiplier;
        if (multiplierTxt is not null)
        {
            multiplierTxt.text = "x" + newMultiplier.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ShowLevelUp()
    {
        if (Game is not GameManager game)
        {
            return;
        }

        PanelMotion.Open(lvlUpPanel);
        reward = RewardFor(NextWorkersPrice(game));
        _rewardPending = true;
        SetText(lvlUprewardTxt, NiceCurrencyFormat.GetValue(reward, 2));
        SetText(lvlUpreward3XTxt, NiceCurrencyFormat.GetValue(Multiplied, 2));
        SetText(lvlTxt, game.level.ToString(CultureInfo.InvariantCulture));
        Ports.SendEvent("playerLevelUp_shown");
        Ports.PlaySfx(openPanelSfx);
        if (x3CollectBtn is not null)
        {
            bool usable = MultipliedCollectUsable(game);
            x3CollectBtn.interactable = usable;
            if (usable && Wiggle is ButtonWiggleAnimation wiggle && !wiggle.animationStarted)
            {
                wiggle.StartAnimation();
            }
        }

        EventManager.Trigger(EventKind.SHOW_LEVEL_UP);
    }

    public void AdAvailabilityChanged()
    {
        if (x3CollectBtn is not null && Game is GameManager game)
        {
            x3CollectBtn.interactable = MultipliedCollectUsable(game);
        }
    }

    public void Collect()
    {
        if (!_rewardPending || Game is not GameManager game)
        {
            return;
        }

        _rewardPending = false;
        Wiggle?.StopAnimation();
        PanelMotion.Close(lvlUpPanel);
        game.AddSoftCurrency(reward, game.currentLocationNumber);
        Workshop.CoinBurst.Play(collectBtn);
        EventManager.Trigger(EventKind.SHOW_COIN_SPLASH);
        EventManager.Trigger(EventKind.CLOSE_LEVEL_UP);
        Ports.PlaySfx(rewardSfx);
    }

    public void Collect3x()
    {
        Wiggle?.StopAnimation();
        Ports.PlaySfx(buttonClickSfx);
        if (Game is GameManager game && game.progress.hasRemovedAds)
        {
            RewardTrippled();
        }
        else
        {
            Ports.ShowRewardedAdToTrippleLevelUp();
        }
    }

    public void RewardTrippled()
    {
        if (!_rewardPending || Game is not GameManager game)
        {
            return;
        }

        _rewardPending = false;
        Wiggle?.StopAnimation();
        PanelMotion.Close(lvlUpPanel);
        game.AddSoftCurrency(Multiplied, game.currentLocationNumber);
        Workshop.CoinBurst.Play(x3CollectBtn);
        EventManager.Trigger(EventKind.SHOW_COIN_SPLASH);
        EventManager.Trigger(EventKind.CLOSE_LEVEL_UP);
        Ports.SendEvent("playerLevelUpMultiplier_video");
        Ports.PlaySfx(rewardSfx);
    }

    /// <summary>The multiplied reward; a product past the 64-bit range pays the largest amount rather than wrapping.</summary>
    private ulong Multiplied => rewardMultiplier != 0 && reward > ulong.MaxValue / rewardMultiplier ? ulong.MaxValue : reward * rewardMultiplier;

    private ButtonWiggleAnimation? Wiggle => x3CollectBtn is null ? null : x3CollectBtn.GetComponent<ButtonWiggleAnimation>();

    private static GameManager? Game => GameManager.Instance.IsAlive() && GameManager.Instance.progress is not null ? GameManager.Instance : null;

    /// <summary>A player who removed ads takes the multiplied reward without a video, so needs none to be ready.</summary>
    private static bool MultipliedCollectUsable(GameManager game) => game.progress.hasRemovedAds || Ports.IsVideoAvailable();

    /// <summary>The price of the next workers upgrade as the workers button shows it; 0 when the ladder has no row for the level.</summary>
    private static ulong NextWorkersPrice(GameManager game)
    {
        if (game.currentLocationNumber >= game.GetGlobalSettings().locations.Count)
        {
            return 0;
        }

        LocationSettings settings = game.GetCurrentLocationSettings();
        int workersLevel = game.currentLocationData.workersLevel;
        WorkersParameters? row = settings.workersLevels.Find(r => r.level == workersLevel);
        if (row is null)
        {
            Debug.LogError($"LevelUp: the workers ladder has no row for level {workersLevel}; the reward is 0.");
            return 0;
        }

        return GameManager.UpgradePrice(row.nextLevelPrice, settings.multiplier);
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }

}
