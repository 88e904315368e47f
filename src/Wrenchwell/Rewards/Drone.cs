using System.Numerics;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

using Random = Wrenchwell.Engine.Random;

namespace Wrenchwell.Rewards;

/// <summary>
/// The drone that flies over the game screen from player level 2 on, once every <see cref="period"/> seconds of
/// game time counted at home: two random points, then the spot touched last, a wiggle at each stop, and home. While
/// it is out it is a button. In the ten-times mode a tap offers a tenth of a recent workers price at once or the
/// whole price for a video; in the video-first mode a tap asks for the video and then shows the whole price to
/// collect. A player who removed ads takes the video rewards without one.
/// </summary>
public sealed class Drone : Component
{
    public const float MoveSeconds = 1f;
    public const float WiggleScale = 1.1f;
    public const float WiggleHalfSeconds = 0.2f;
    public const float HomeSeconds = 1f;

    /// <summary>How many times the small amount the video pays in the ten-times mode.</summary>
    public const ulong VideoFactor = 10;

    public Button? droneBtn;
    public RectTransform? droneTransform;

    /// <summary>Index 0 is home; the others are the points the drone may visit. Siblings of the drone's element.</summary>
    public List<RectTransform> waypoints = new();

    // Video-first mode.
    public GameObject? droneRewardPanel;
    public Button? closeRewardBtn;
    public Text? rewardTxt;

    public string openPanelSfx = "levelup_open";
    public string closePanelSfx = "reward_coins";

    /// <summary>True: the ten-times offer; false: the video comes first.</summary>
    public bool droneX10Reward = true;

    // Ten-times mode.
    public GameObject? droneReward10xPanel;
    public Button? close10xRewardBtn;

    /// <summary>Carries a <see cref="ButtonWiggleAnimation"/>.</summary>
    public Button? get10xRewardBtn;

    public Text? rewardOriginalTxt;
    public Text? reward10xTxt;
    public Image? adPicture;
    public string adSprite = IconKeys.Play;
    public string adNotAvailableSprite = IconKeys.Clock;

    public float timer;
    public ulong reward;
    public bool timerActive = true;

    /// <summary>The last touch, in pixels from the screen centre.</summary>
    public Vector2 lastTouchPosition;

    /// <summary>The last touch began on the interface (a card, a bar, a button): the drone does not fly there.</summary>
    public bool lastTouchOnInterface;

    public float period = 65f;

    // A shown offer not yet paid; cleared by the first payment, so one video never pays twice.
    private bool _offerPending;

    // Video-first mode: a video was asked for from a tap on the drone.
    private bool _videoAsked;

    /// <summary>The drone is out (its flight runs) and takes taps.</summary>
    public bool isFlying => droneBtn is not null && droneBtn.interactable;

    public void SetPeriod(float newPeriod)
    {
        if (float.IsFinite(newPeriod) && newPeriod > 0f)
        {
            period = newPeriod;
        }
    }

    public void SetDroneX10Reward(int rewardType) => droneX10Reward = rewardType != 0;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() =>
        _bus.On(EventKind.DRONE_AD_WATCHED, AdWatched)
            .On(EventKind.AD_AVAILABILITY_CHANGED, AdAvailabilityChanged);

    protected override void OnEnable()
    {
        _bus.Subscribe();
        droneBtn?.onClick.AddListener(DroneClicked);
        closeRewardBtn?.onClick.AddListener(ClosePanel);
        get10xRewardBtn?.onClick.AddListener(WatchAd);
        close10xRewardBtn?.onClick.AddListener(Close10xPanel);
    }

    protected override void OnDisable()
    {
        droneBtn?.onClick.RemoveAllListeners();
        closeRewardBtn?.onClick.RemoveAllListeners();
        get10xRewardBtn?.onClick.RemoveAllListeners();
        close10xRewardBtn?.onClick.RemoveAllListeners();
        _bus.Unsubscribe();
    }

    protected override void Start()
    {
        if (droneBtn is not null)
        {
            droneBtn.interactable = false;
        }

        if (droneTransform is not null && waypoints.Count > 0)
        {
            droneTransform.anchoredPosition = waypoints[0].anchoredPosition;
        }
    }

    protected override void Update()
    {
        if (timerActive && RewardServices.Game is GameManager { level: >= 2 })
        {
            timer += Time.deltaTime;
        }

        if (timerActive && timer >= period && RewardServices.VideoUsable)
        {
            Send();
        }

        if (Input.touchCount > 0)
        {
            Touch touch = Input.GetTouch(0);
            Vector2 p = touch.position;
            lastTouchPosition = new Vector2(p.X - (Screen.width / 2), p.Y - (Screen.height / 2));
            if (touch.phase == TouchPhase.Began)
            {
                lastTouchOnInterface = Input.IsPointerOverInterface;
            }
        }
    }

    /// <summary>Sends the drone on its flight (5.4 seconds of real time).</summary>
    public void Send()
    {
        if (droneTransform is null || droneBtn is null || waypoints.Count < 2)
        {
            Debug.LogError("Drone: the drone or its waypoints (home and at least one point) are missing; it stays home.");
            timerActive = false;
            return;
        }

        timerActive = false;
        timer = 0f;
        droneTransform.gameObject.SetActive(true);
        droneBtn.interactable = true;
        droneTransform.localScale = Vector3.One;
        droneTransform.DOKill();
        _homing = false;

        // Two points drawn at random, each moved on to the next one the interface leaves free (so the drone never
        // waits over a card for the tap meant for it), then the spot touched last when that was on the floor.
        int last = 1;
        for (int i = 0; i < 2; i++)
        {
            last = FreePoint(Random.Range(1, waypoints.Count));
            _stops[i] = waypoints[last].anchoredPosition;
        }

        Vector2 touched = new(lastTouchPosition.X + (Screen.width / 2), lastTouchPosition.Y + (Screen.height / 2));
        _stops[2] = lastTouchOnInterface || Covered(touched)
            ? waypoints[FreePoint((last % (waypoints.Count - 1)) + 1)].anchoredPosition
            : TouchInCanvas();
        _flightEase = Tweens.defaultEase;
        _flightElapsed = 0;
        _leg = 0;
        _legBegun = false;
        Ports.SendEvent("appearFlyingDuck");
    }

    /// <summary>Ends the flight where it stands and flies home; the count to the next flight starts at home.</summary>
    public void Disable()
    {
        _leg = NotFlying;
        if (droneBtn is not null)
        {
            droneBtn.interactable = false;
        }

        // Already home and put away (a reward taken after the flight ended): the count goes on as it is.
        if (droneTransform is null || waypoints.Count == 0 || !droneTransform.gameObject.activeSelf)
        {
            timerActive = true;
            return;
        }

        droneTransform.DOKill();
        droneTransform.localScale = Vector3.One;
        _homeTarget = waypoints[0].anchoredPosition;
        _homeEase = Tweens.defaultEase;
        _homeElapsed = 0;
        _homeBegun = false;
        _homing = true;
    }

    // The flight (three legs to their points, each followed by a double wiggle) and the flight home are played here
    // rather than by a new tween sequence each time, so a flight makes no garbage: the same legs, lengths and eases
    // as tweens, the flight on real time and the way home on game time. The way home started by the end of the
    // flight takes its first step in the next frame, as a tween started by a tween's end would.
    protected override void LateUpdate()
    {
        // A drone destroyed on the way stops where it is, as its tweens did.
        RectTransform? drone = droneTransform is { } d && !d.gameObject.destroyed ? d : null;
        if (drone is null)
        {
            _homing = false;
            _leg = NotFlying;
            return;
        }

        if (_homing)
        {
            FlyHome(drone);
        }

        if (_leg != NotFlying)
        {
            Fly(drone);
        }
    }

    private void Fly(RectTransform drone)
    {
        double span = LegStarts[FlightLegs];
        double now = Math.Min(_flightElapsed + Time.unscaledDeltaTime, span);
        _flightElapsed = now;
        while (_leg < FlightLegs && LegStarts[_leg] <= now)
        {
            int stop = _leg / LegsPerStop;
            int step = _leg % LegsPerStop;
            float raw = KeptLeg.Progress(now - LegStarts[_leg], LegSeconds(step));
            if (step == 0)
            {
                if (!_legBegun)
                {
                    _legFromPosition = drone.anchoredPosition;
                }

                drone.anchoredPosition = KeptLeg.Lerp(_legFromPosition, _stops[stop], raw, _flightEase);
            }
            else
            {
                if (!_legBegun)
                {
                    _legFromScale = drone.localScale;
                }

                drone.localScale = KeptLeg.Lerp(_legFromScale, new Vector3(step % 2 == 1 ? WiggleScale : 1f), raw, _flightEase);
            }

            _legBegun = true;
            if (raw < 1f)
            {
                break;
            }

            _leg++;
            _legBegun = false;
        }

        if (now >= span)
        {
            Disable();
        }
    }

    private void FlyHome(RectTransform drone)
    {
        double now = Math.Min(_homeElapsed + Time.deltaTime, HomeSeconds);
        _homeElapsed = now;
        if (!_homeBegun)
        {
            _homeFrom = drone.anchoredPosition;
            _homeBegun = true;
        }

        float raw = KeptLeg.Progress(now, HomeSeconds);
        drone.anchoredPosition = KeptLeg.Lerp(_homeFrom, _homeTarget, raw, _homeEase);
        if (now >= HomeSeconds)
        {
            // Home is off the screen: the drone is put away there until its next flight.
            _homing = false;
            drone.gameObject.SetActive(false);
            timerActive = true;
        }
    }

    private const int Stops = 3;
    private const int LegsPerStop = 5;
    private const int FlightLegs = Stops * LegsPerStop;
    private const int NotFlying = -1;

    // Where each leg of the flight begins on its timeline, and (last) the whole flight's length: summed leg by leg in
    // double precision, as a sequence places its steps.
    private static readonly double[] LegStarts = PlaceLegs();

    private readonly Vector2[] _stops = new Vector2[Stops];
    private int _leg = NotFlying;
    private bool _legBegun;
    private double _flightElapsed;
    private Ease _flightEase;
    private Vector2 _legFromPosition;
    private Vector3 _legFromScale;

    private bool _homing;
    private bool _homeBegun;
    private double _homeElapsed;
    private Vector2 _homeFrom;
    private Vector2 _homeTarget;
    private Ease _homeEase;

    /// <summary>A stop: the move to its point, then up, down, up, down.</summary>
    private static float LegSeconds(int step) => step == 0 ? MoveSeconds : WiggleHalfSeconds;

    private static double[] PlaceLegs()
    {
        var starts = new double[FlightLegs + 1];
        double at = 0;
        for (int i = 0; i < FlightLegs; i++)
        {
            starts[i] = at;
            at += LegSeconds(i % LegsPerStop);
        }

        starts[FlightLegs] = at;
        return starts;
    }

    public void DroneClicked()
    {
        if (!isFlying || RewardServices.Game is not GameManager game)
        {
            return;
        }

        if (!droneX10Reward)
        {
            _videoAsked = true;
            WatchAd();
            return;
        }

        reward = RewardServices.RecentWorkersPrice(game) / VideoFactor;
        _offerPending = true;
        PanelMotion.Open(droneReward10xPanel);
        AdAvailabilityChanged();
        RewardServices.SetText(rewardOriginalTxt, NiceCurrencyFormat.GetValue(reward, 2));
        RewardServices.SetText(reward10xTxt, NiceCurrencyFormat.GetValue(RewardServices.Times(reward, VideoFactor), 2));
        if (Wiggle is ButtonWiggleAnimation wiggle && !wiggle.animationStarted)
        {
            wiggle.StartAnimation();
        }
    }

    public void WatchAd()
    {
        if (droneX10Reward && !_offerPending)
        {
            return;
        }

        if (RewardServices.HasRemovedAds)
        {
            AdWatched();
        }
        else
        {
            RewardServices.ShowRewardedAdDrone();
        }
    }

    /// <summary>The video was watched (or was not needed).</summary>
    public void AdWatched()
    {
        if (RewardServices.Game is not GameManager game)
        {
            return;
        }

        if (droneX10Reward)
        {
            if (!_offerPending)
            {
                return;
            }

            _offerPending = false;
            Wiggle?.StopAnimation();
            PanelMotion.Close(droneReward10xPanel);
            RewardServices.PayCoins(game, RewardServices.Times(reward, VideoFactor), get10xRewardBtn);
            Ports.PlaySfx(closePanelSfx);
            Disable();
        }
        else
        {
            if (!_videoAsked)
            {
                return;
            }

            _videoAsked = false;
            _offerPending = true;
            PanelMotion.Open(droneRewardPanel);
            Ports.PlaySfx(openPanelSfx);
            Disable();
            reward = RewardServices.RecentWorkersPrice(game);
            RewardServices.SetText(rewardTxt, NiceCurrencyFormat.GetValue(reward, 2));
        }

        Ports.SendEvent("watchFlyingDuck_video");
    }

    /// <summary>Takes the small amount of the ten-times offer; the drone goes home.</summary>
    public void Close10xPanel()
    {
        PanelMotion.Close(droneReward10xPanel);
        Wiggle?.StopAnimation();
        if (!_offerPending || RewardServices.Game is not GameManager game)
        {
            return;
        }

        _offerPending = false;
        Disable();
        RewardServices.PayCoins(game, reward, droneBtn);
        Ports.PlaySfx(closePanelSfx);
    }

    /// <summary>Collects the amount of the video-first mode.</summary>
    public void ClosePanel()
    {
        PanelMotion.Close(droneRewardPanel);
        if (!_offerPending || RewardServices.Game is not GameManager game)
        {
            return;
        }

        _offerPending = false;
        RewardServices.PayCoins(game, reward, closeRewardBtn);
        Ports.PlaySfx(closePanelSfx);
    }

    public void AdAvailabilityChanged() => RewardServices.ShowVideoState(get10xRewardBtn, adPicture, adSprite, adNotAvailableSprite);

    private ButtonWiggleAnimation? Wiggle => get10xRewardBtn?.GetComponentInParent<ButtonWiggleAnimation>();

    /// <summary>The last touch in the drone layer's units (the canvas may scale pixels).</summary>
    /// <summary>The first visiting point from <paramref name="from"/> on (round the list) that no interface element covers; <paramref name="from"/> when all are covered.</summary>
    private int FreePoint(int from)
    {
        int count = waypoints.Count - 1;
        for (int k = 0; k < count; k++)
        {
            int i = ((from - 1 + k) % count) + 1;
            if (!Covered(waypoints[i].GetScreenCenter()))
            {
                return i;
            }
        }

        return from;
    }

    /// <summary>Something of the interface other than the drone takes a touch at <paramref name="screen"/>.</summary>
    private bool Covered(Vector2 screen)
    {
        GameObject? hit = Runtime.Current.Interface.Hit(screen);
        return hit is not null && (droneTransform is null || !hit.transform.IsChildOf(droneTransform));
    }

    private Vector2 TouchInCanvas()
    {
        float scale = droneTransform?.gameObject.GetComponentInParent<Canvas>() is Canvas canvas && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        return lastTouchPosition / scale;
    }
}
