using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// The coins of a collect: a handful of coins bursts out of the button that paid and flies into the top bar's
/// coins counter, which gives a little bounce as they land. Any reward screen calls <see cref="Play"/> with its
/// button; a payout announced only by the coin-splash event flies from the middle of the screen. The coins live
/// on a layer over every panel, take no touches, are pooled and run on real time, so a speed-up or a paused
/// game does not change what the player sees.
/// </summary>
public sealed class CoinBurst : Component
{
    /// <summary>Coins in one burst.</summary>
    public const int CoinsPerBurst = 12;

    /// <summary>Seconds of the outward burst, before the coins turn towards the counter.</summary>
    public const float BurstSeconds = 0.22f;

    /// <summary>Seconds from the turn to the counter.</summary>
    public const float FlightSeconds = 0.6f;

    /// <summary>Delay between one coin's start and the next one's.</summary>
    public const float Stagger = 0.035f;

    /// <summary>Longest a burst lasts, last coin included.</summary>
    public const float TotalSeconds = BurstSeconds + FlightSeconds + (Stagger * (CoinsPerBurst - 1));

    private static CoinBurst? _current;

    static CoinBurst() => Runtime.RegisterStaticReset(static () => _current = null);

    /// <summary>Where the coins land: the top bar's coin icon.</summary>
    public RectTransform? target;

    /// <summary>Picture of one coin.</summary>
    public string? coinSprite;

    /// <summary>Side of one coin in the layout's units.</summary>
    public float coinSize = 72f;

    private readonly List<Flight> _flights = new();
    private Pool<Image>? _coins;
    private readonly System.Random _random = new(4711);
    private readonly BusSubscriptions _bus = new();
    private int _playedFrame = -1;
    private bool _splashPending;
    private float _bounce;

    /// <summary>Coins on screen right now.</summary>
    public int coinsInFlight => _flights.Count;

    /// <summary>Where each coin in flight is, in screen pixels.</summary>
    public IEnumerable<Vector2> coinPositions => _flights.Select(static f => new Vector2(f.Coin.transform.position.X, f.Coin.transform.position.Y));

    /// <summary>
    /// Plays the coins of a collect from <paramref name="from"/> (the button or panel that paid; null: the middle
    /// of the screen) to the coins counter. Does nothing while no game screen is up.
    /// </summary>
    public static void Play(Component? from)
    {
        if (_current is null || !_current.IsAlive() || !_current.isActiveAndEnabled)
        {
            return;
        }

        _current.Launch(from is not null && from.IsAlive() && from.transform is RectTransform rect ? rect.GetScreenCenter() : null);
    }

    protected override void Awake() => _bus.On(EventKind.SHOW_COIN_SPLASH, SplashAnnounced);

    private void SplashAnnounced() => _splashPending = true;

    protected override void OnEnable()
    {
        _current = this;
        _bus.Subscribe();
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }

        _bus.Unsubscribe();

        for (int i = _flights.Count - 1; i >= 0; i--)
        {
            Land(i, bounce: false);
        }
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        Vector2 end = TargetPoint;
        for (int i = _flights.Count - 1; i >= 0; i--)
        {
            Flight f = _flights[i];
            f.Age += dt;
            _flights[i] = f;
            float t = f.Age - f.Delay;
            Vector2 at;
            if (t <= 0f)
            {
                at = f.Start;
            }
            else if (t < BurstSeconds)
            {
                at = Vector2.Lerp(f.Start, f.Scatter, Easing.Evaluate(Ease.OutCubic, t / BurstSeconds));
            }
            else if (t < BurstSeconds + FlightSeconds)
            {
                // A gentle arc from the scattered point into the counter, quickening as it goes.
                float k = Easing.Evaluate(Ease.InQuad, (t - BurstSeconds) / FlightSeconds);
                Vector2 bend = f.Scatter + f.Bend;
                at = Vector2.Lerp(Vector2.Lerp(f.Scatter, bend, k), Vector2.Lerp(bend, end, k), k);
            }
            else
            {
                Land(i, bounce: true);
                continue;
            }

            f.Coin.transform.position = new Vector3(at, 0f);
            f.Coin.color = new Color(1f, 1f, 1f, t <= 0f ? 0f : 1f);
        }

        Bounce(dt);
    }

    protected override void LateUpdate()
    {
        // A payout that only announced itself on the bus still shows its coins, once.
        if (_splashPending)
        {
            _splashPending = false;
            if (_playedFrame != Time.frameCount)
            {
                Launch(null);
            }
        }
    }

    private Vector2 TargetPoint => target is not null && target.gameObject.IsAlive() ? target.GetScreenCenter() : new Vector2(Screen.width * 0.5f, Screen.height);

    /// <summary>Screen pixels per layout unit, read off the counter (1 without one).</summary>
    private float Scale
    {
        get
        {
            if (target is null || !target.gameObject.IsAlive() || target.rect.width <= 0f)
            {
                return 1f;
            }

            float s = target.GetScreenRect().width / target.rect.width / MathF.Max(0.01f, target.localScale.X);
            return float.IsFinite(s) && s > 0f ? s : 1f;
        }
    }

    private void Launch(Vector2? from)
    {
        _playedFrame = Time.frameCount;
        Vector2 start = from ?? new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        float scale = Scale;
        for (int i = 0; i < CoinsPerBurst; i++)
        {
            float angle = (i * MathF.Tau / CoinsPerBurst) + (float)(_random.NextDouble() * 0.4);
            float reach = (70f + (float)(_random.NextDouble() * 90f)) * scale;
            var scatter = start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            var bend = new Vector2((float)(_random.NextDouble() - 0.5) * 260f, -120f - (float)(_random.NextDouble() * 80f)) * scale;
            Image coin = Rent();
            coin.transform.position = new Vector3(start, 0f);
            coin.color = new Color(1f, 1f, 1f, i == 0 ? 1f : 0f);
            _flights.Add(new Flight(coin, start, scatter, bend, i * Stagger));
        }
    }

    private Image Rent()
    {
        _coins ??= new Pool<Image>(MakeCoin);
        Image coin = _coins.Take();
        coin.gameObject.SetActive(true);
        coin.transform.SetAsLastSibling();
        return coin;
    }

    private Image MakeCoin()
    {
        GameObject go = GameObject.CreateUI("Coin", transform);
        RectTransform rt = go.rectTransform!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(coinSize, coinSize);
        Image coin = go.AddComponent<Image>();
        coin.sprite = coinSprite;
        coin.raycastTarget = false;
        return coin;
    }

    private void Land(int index, bool bounce)
    {
        Image coin = _flights[index].Coin;
        _flights.RemoveAt(index);
        coin.gameObject.SetActive(false);
        _coins?.GiveBack(coin);
        if (bounce)
        {
            _bounce = 1f;
        }
    }

    /// <summary>The counter swells a little as each coin lands and settles back.</summary>
    private void Bounce(float dt)
    {
        if (target is null || !target.gameObject.IsAlive())
        {
            return;
        }

        _bounce = MathF.Max(0f, _bounce - (dt * 6f));
        float s = 1f + (0.25f * _bounce);
        target.localScale = new Vector3(s, s, 1f);
    }

    private record struct Flight(Image Coin, Vector2 Start, Vector2 Scatter, Vector2 Bend, float Delay)
    {
        public float Age { get; set; }
    }
}
