using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Rewards;

/// <summary>
/// The VIP reward panel, opened by a tap on the VIP car. It offers five times a recent workers price of the current
/// location for a rewarded video (at once for a player who removed ads). Closing it pays nothing; the reward is
/// fixed when the panel opens and paid at most once.
/// </summary>
public sealed class VIPCarMenu : Component
{
    /// <summary>How many times the recent workers price the VIP offer is worth.</summary>
    public const ulong RewardFactor = 5;

    public GameObject? vipRewardPanel;
    public Button? closeBtn;

    /// <summary>Watch the video for the reward; carries a <see cref="ButtonWiggleAnimation"/>.</summary>
    public Button? getRewardBtn;

    public Text? rewardTxt;

    /// <summary>The reward button's picture, shown with <see cref="adSprite"/> or <see cref="adNotAvailableSprite"/>.</summary>
    public Image? adPicture;

    public string adSprite = IconKeys.Play;
    public string adNotAvailableSprite = IconKeys.Clock;

    /// <summary>Coins offered, computed when the panel opens.</summary>
    public ulong reward;

    // Set while an opened offer waits to be paid: a second report of the same video finds nothing to pay.
    private bool _rewardPending;

    /// <summary>The VIP offer for a location: five times its recent workers price.</summary>
    public static ulong RewardFor(GameManager game) => RewardServices.Times(RewardServices.RecentWorkersPrice(game), RewardFactor);

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() =>
        _bus.On(EventKind.VIP_CAR_CLICKED, OpenPanel)
            .On(EventKind.VIP_AD_WATCHED, AdWatched)
            .On(EventKind.AD_AVAILABILITY_CHANGED, AdAvailabilityChanged);

    protected override void OnEnable()
    {
        _bus.Subscribe();
        closeBtn?.onClick.AddListener(ClosePanel);
        getRewardBtn?.onClick.AddListener(WatchAd);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();
        closeBtn?.onClick.RemoveAllListeners();
        getRewardBtn?.onClick.RemoveAllListeners();
    }

    public void OpenPanel()
    {
        if (RewardServices.Game is not GameManager game)
        {
            return;
        }

        PanelMotion.Open(vipRewardPanel);
        reward = RewardFor(game);
        _rewardPending = true;
        RewardServices.SetText(rewardTxt, NiceCurrencyFormat.GetValue(reward, 2));
        AdAvailabilityChanged();
    }

    public void AdAvailabilityChanged()
    {
        RewardServices.ShowVideoState(getRewardBtn, adPicture, adSprite, adNotAvailableSprite);
        if (getRewardBtn?.GetComponentInParent<ButtonWiggleAnimation>() is ButtonWiggleAnimation wiggle && !wiggle.animationStarted && PanelMotion.IsOpen(vipRewardPanel))
        {
            wiggle.StartAnimation();
        }
    }

    public void WatchAd()
    {
        if (!_rewardPending)
        {
            return;
        }

        if (RewardServices.HasRemovedAds)
        {
            AdWatched();
        }
        else
        {
            RewardServices.ShowRewardedAdForVIPCar();
        }
    }

    /// <summary>The video was watched (or was not needed): the offer is paid and the panel closes.</summary>
    public void AdWatched()
    {
        if (!_rewardPending || RewardServices.Game is not GameManager game)
        {
            return;
        }

        _rewardPending = false;
        PanelMotion.Close(vipRewardPanel);
        RewardServices.PayCoins(game, reward, getRewardBtn);
        Ports.SendEvent("video_vip_watch");
    }

    /// <summary>Closes the panel without a reward.</summary>
    public void ClosePanel()
    {
        _rewardPending = false;
        PanelMotion.Close(vipRewardPanel);
    }
}
