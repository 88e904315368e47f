using Wrenchwell.Boosts;
using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Rewards;

/// <summary>
/// The round booster offer: a round button that slides in with the next booster of <see cref="boosters"/> (in
/// turn), waits <see cref="videoWaitingDuration"/> seconds of real time with a draining ring, and starts the booster
/// when its video has been watched (at once for a player who removed ads). The interval timer on the same object
/// asks for the offers; the stars on the same object sparkle around the button while it waits.
/// </summary>
public sealed class RoundBoosterManager : Component, Config.IRoundBoosterTuning
{
    public enum State
    {
        Disabled = 0,
        VideoWaiting = 1,
        Activated = 2,
    }

    /// <summary>The boosters offered in turn; the first is expected to be the speed booster.</summary>
    /// <summary>The offer's label: the kind and length of what the video gives.</summary>
    public Text? offerTxt;

    public List<BoosterBase> boosters = new();

    /// <summary>The offer button, slid in and out by its animator's "SlideIn" and "SlideOut".</summary>
    public GameObject? parent;

    /// <summary>The offer's button (on <see cref="parent"/>); a press runs <see cref="OnClick_WatchVideo"/>.</summary>
    public Button? offerBtn;

    /// <summary>The button's pulse: "StartBounce" and "StopBounce".</summary>
    public Animator? pulseAnimator;

    /// <summary>The countdown ring; its fill shows the offer's remaining time.</summary>
    public Image? videoWaitingProgressbar;

    public Image? iconImage1;
    public Image? iconImage2;

    public State state = State.Disabled;
    public float videoWaitingDuration = 30f;
    public float boosterDuration = 30f;

    /// <summary>Remaining time of the offer, or of the granted booster.</summary>
    public float timer;

    public Action? startBoosterAction;
    public Action? onWaitingVideoTimeOver;
    public ShiningStars? shiningStars;
    public int boostersCounter;

    // A video was asked for and not yet reported: one report grants one booster.
    private bool _videoAsked;

    static RoundBoosterManager() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The live manager of the game scene.</summary>
    public static RoundBoosterManager Instance { get; private set; } = null!;

    /// <summary>The booster offered last, or null before the first offer.</summary>
    public BoosterBase? offeredBooster { get; private set; }

    /// <summary>
    /// Whether the booster at index 0 (the speed booster) runs: the question the speed boost asks. False without a
    /// manager or boosters.
    /// </summary>
    public static bool IsFirstBoosterActive() =>
        Instance.IsAlive() && Instance.boosters.Count > 0 && Instance.boosters[0].IsAlive() && Instance.boosters[0].IsActivated();

    /// <summary>Seconds between offers (the interval timer's frequency); a value that is not positive is ignored.</summary>
    public float Interval
    {
        get => Timer?.frequency ?? 0f;
        set
        {
            if (Timer is RoundBoosterTimer t && float.IsFinite(value) && value > 0f)
            {
                t.frequency = value;
            }
        }
    }

    /// <summary>Running time of the profit booster started by an offer.</summary>
    public float ProfitDuration
    {
        get => Find<ProfitBooster>()?.Duration ?? 0f;
        set => SetDuration(Find<ProfitBooster>(), value);
    }

    /// <summary>Running time of the speed booster started by an offer.</summary>
    public float SpeedDuration
    {
        get => Find<SpeedBooster>()?.Duration ?? 0f;
        set => SetDuration(Find<SpeedBooster>(), value);
    }

    private RoundBoosterTimer? Timer => GetComponent<RoundBoosterTimer>();

    public BoosterBase GetBoosterByIndex(int index) => boosters[index];

    protected override void Awake()
    {
        Instance = this;
        shiningStars ??= GetComponent<ShiningStars>();
    }

    protected override void OnEnable()
    {
        if (AdvertisementManager.Instance.IsAlive())
        {
            AdvertisementManager.Instance.RoundBoosterVideoWatched += VideoReported;
        }

        offerBtn?.onClick.AddListener(OnClick_WatchVideo);
        RegisterBoosters();
    }

    protected override void Start() => RegisterBoosters();

    /// <summary>
    /// The gem shop sells time on the profit and speed boosters, and the speed boost asks after the first one.
    /// Done on enable and again on the first frame, when a scene builder has filled <see cref="boosters"/>.
    /// </summary>
    private void RegisterBoosters()
    {
        Boosts.TimedBoosters.profitBooster = Find<ProfitBooster>();
        Boosts.TimedBoosters.speedBooster = Find<SpeedBooster>();
        Boosts.TimedBoosters.firstRoundBoosterActive = IsFirstBoosterActive;
    }

    protected override void OnDisable()
    {
        if (AdvertisementManager.Instance.IsAlive())
        {
            AdvertisementManager.Instance.RoundBoosterVideoWatched -= VideoReported;
        }

        offerBtn?.onClick.RemoveAllListeners();
        if (ReferenceEquals(Boosts.TimedBoosters.profitBooster, Find<ProfitBooster>()))
        {
            Boosts.TimedBoosters.profitBooster = null;
        }

        if (ReferenceEquals(Boosts.TimedBoosters.speedBooster, Find<SpeedBooster>()))
        {
            Boosts.TimedBoosters.speedBooster = null;
        }

        Boosts.TimedBoosters.firstRoundBoosterActive = static () => false;
    }

    /// <summary>The remote configuration's offer interval and booster lengths, in seconds.</summary>
    public (int Frequency, int ProfitDuration, int SpeedDuration) roundBoosterTuning =>
        ((int)MathF.Round(Interval), (int)MathF.Round(ProfitDuration), (int)MathF.Round(SpeedDuration));

    public void SetupRoundBoosters(int frequency, int profitDuration, int speedDuration)
    {
        Interval = frequency;
        ProfitDuration = profitDuration;
        SpeedDuration = speedDuration;
    }

    /// <summary>Presents the next offer, unless the location's landmark is finished.</summary>
    public void ShowBooster()
    {
        if (RewardServices.Game is { } game && game.currentLocationData.isBuildingFinished)
        {
            return;
        }

        if (boosters.Count == 0)
        {
            Debug.LogError("RoundBoosterManager: no boosters to offer.");
            return;
        }

        if (boostersCounter < 0 || boostersCounter >= boosters.Count)
        {
            boostersCounter = 0;
        }

        BoosterBase booster = boosters[boostersCounter];
        boostersCounter++;
        if (boostersCounter >= boosters.Count)
        {
            boostersCounter = 0;
        }

        if (booster is ProfitBooster)
        {
            Progression.Ports.SendEvent("roundBooster_profitx2_appear");
        }
        else if (booster is SpeedBooster)
        {
            Progression.Ports.SendEvent("roundBooster_speed_appear");
        }

        offeredBooster = booster;
        boosterDuration = booster.Duration;
        if (parent is not null)
        {
            parent.SetActive(true);
            parent.GetComponent<Animator>()?.SetTrigger("SlideIn");
        }

        timer = videoWaitingDuration;
        startBoosterAction = booster.StartEffectAction;
        RoundBoosterTimer? intervalTimer = Timer;
        onWaitingVideoTimeOver = intervalTimer?.StartTimerAction;
        if (videoWaitingProgressbar is not null)
        {
            videoWaitingProgressbar.sprite = booster.CircleSprite;
            videoWaitingProgressbar.fillAmount = 1f;
        }

        if (iconImage1 is not null)
        {
            iconImage1.sprite = booster.IconSprite;
        }

        // What the video gives, said before it plays.
        if (offerTxt is not null)
        {
            offerTxt.text = booster.OfferText;
        }

        if (iconImage2 is not null)
        {
            iconImage2.sprite = booster.IconSprite;
        }

        state = State.VideoWaiting;
        shiningStars?.StartShining();
        _bounceAt = Time.timeAsDouble + BounceDelaySeconds;
    }

    /// <summary>Game seconds from an offer's arrival to the start of its button's pulse.</summary>
    public const float BounceDelaySeconds = 1f;

    // The pulse's start, kept here rather than a new delayed call per offer (NaN: none due). It is checked at the
    // end of this component's update, in the same frame a delayed call would have run.
    private double _bounceAt = double.NaN;

    public void StartBounceAnimation() => pulseAnimator?.SetTrigger("StartBounce");

    /// <summary>The offer button: asks for the video (or grants at once for a player who removed ads).</summary>
    public void OnClick_WatchVideo()
    {
        if (state != State.VideoWaiting)
        {
            return;
        }

        if (RewardServices.HasRemovedAds)
        {
            OnVideoWatched();
        }
        else
        {
            _videoAsked = true;
            RewardServices.ShowRewardedAdToActivateRoundBooster();
        }
    }

    /// <summary>The video was watched: the offered booster starts and the next offer is counted from now.</summary>
    public void OnVideoWatched()
    {
        _videoAsked = false;
        if (startBoosterAction is null)
        {
            return;
        }

        pulseAnimator?.SetTrigger("StopBounce");
        timer = boosterDuration;
        startBoosterAction();
        shiningStars?.StopShining();
        parent?.GetComponent<Animator>()?.SetTrigger("SlideOut");
        _bounceAt = double.NaN;
        Timer?.StartTimer();
        state = State.Activated;
    }

    /// <summary>Ends the offer (sliding the button out) or the booster period.</summary>
    public void Disable()
    {
        if (state != State.Activated)
        {
            parent?.GetComponent<Animator>()?.SetTrigger("SlideOut");
            pulseAnimator?.SetTrigger("StopBounce");
            _bounceAt = double.NaN;
        }

        state = State.Disabled;
    }

    protected override void Update()
    {
        switch (state)
        {
            case State.VideoWaiting:
                if (timer > 0f)
                {
                    timer -= Time.unscaledDeltaTime;
                    if (videoWaitingProgressbar is not null)
                    {
                        videoWaitingProgressbar.fillAmount = videoWaitingDuration > 0f ? Math.Max(0f, timer / videoWaitingDuration) : 0f;
                    }
                }
                else
                {
                    onWaitingVideoTimeOver?.Invoke();
                    shiningStars?.StopShining();
                    Disable();
                }

                break;
            case State.Activated:
                if (timer > 0f)
                {
                    timer -= Time.unscaledDeltaTime;
                }
                else
                {
                    Disable();
                }

                break;
        }

        if (_bounceAt <= Time.timeAsDouble + 1e-9)
        {
            _bounceAt = double.NaN;
            StartBounceAnimation();
        }
    }

    // The network reports each watched video once; a report nobody asked for grants nothing.
    private void VideoReported()
    {
        if (_videoAsked)
        {
            OnVideoWatched();
        }
    }

    private T? Find<T>()
        where T : BoosterBase
    {
        foreach (BoosterBase b in boosters)
        {
            if (b is T t)
            {
                return t;
            }
        }

        return null;
    }

    private static void SetDuration(BoosterBase? booster, float value)
    {
        if (booster is not null && float.IsFinite(value) && value > 0f)
        {
            booster.Duration = value;
        }
    }
}
