using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>The placement a granted reward belongs to, as the network reports it.</summary>
public sealed record AdPlacement(string placementName, string rewardName, int rewardAmount);

/// <summary>The kinds of advertisement the network shows.</summary>
public enum AdFormat
{
    RewardedVideo,
    Interstitial,
}

/// <summary>
/// The desktop's own ad network, standing in for a mediation SDK. It starts with an app key, reports when a
/// rewarded video is available (a first one <see cref="AdSettings.firstVideoDelaySeconds"/> after start and
/// again <see cref="AdSettings.nextVideoDelaySeconds"/> after each video), and shows rewarded videos and
/// interstitials as a full-screen overlay of its own (<see cref="AdOverlay"/>) that clearly says it is a
/// stand-in. A video plays a countdown of <see cref="AdSettings.videoSeconds"/> real seconds: watching to the
/// end reports "ended" and "rewarded", closing early reports only "closed". <see cref="AdSettings.mode"/> makes
/// it always available, never available or instant.
/// </summary>
/// <remarks>
/// One network per runtime (<see cref="Agent"/>). Every notification is queued and delivered on the network's
/// next update on the main loop, never from inside the call that caused it, so a show call returns before
/// anything is reported. All timing is real time: the overlay runs while the game's time scale is 0 or 3.
/// </remarks>
public sealed class LocalAdNetwork
{
    /// <summary>Above every interface layer of the game, the loading cover included.</summary>
    public const int OverlaySortingOrder = 5000;

    public const string DefaultPlacementName = "DefaultRewardedVideo";

    private static LocalAdNetwork? agent;

    private readonly Queue<Action> _pending = new();
    private LocalAdNetworkRunner? _runner;
    private bool _videoLoaded;
    private double _videoLoadAt = double.PositiveInfinity;
    private bool _reportedAvailable;
    private InterstitialState _interstitial;
    private double _interstitialLoadAt;
    private Showing? _showing;

    static LocalAdNetwork() => Runtime.RegisterStaticReset(static () => agent = null);

    private LocalAdNetwork()
    {
    }

    private enum InterstitialState
    {
        None,
        Loading,
        Ready,
    }

    /// <summary>The network of the current runtime.</summary>
    public static LocalAdNetwork Agent => agent ??= new LocalAdNetwork();

    public event Action? RewardedVideoOpened;

    public event Action? RewardedVideoClosed;

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action? RewardedVideoStarted;

    public event Action? RewardedVideoEnded;

    public event Action<AdPlacement>? RewardedVideoRewarded;

    public event Action<string>? RewardedVideoShowFailed;

    public event Action? InterstitialReady;

    public event Action<string>? InterstitialLoadFailed;

    public event Action? InterstitialOpened;

    public event Action? InterstitialClosed;

    public event Action<string>? InterstitialShowFailed;

    public bool isInitialized { get; private set; }

    /// <summary>The player agreed to personalised advertising.</summary>
    public bool hasConsent { get; private set; }

    /// <summary>The application is in the background; a playing video waits.</summary>
    public bool isPaused { get; private set; }

    /// <summary>Set by <see cref="ShouldTrackNetworkState"/>; the desktop network has no connection to watch.</summary>
    public bool tracksNetworkState { get; private set; }

    /// <summary>Set by <see cref="SetAdaptersDebug"/>: whether the network writes its notifications to the debug log.</summary>
    public bool adaptersDebug { get; private set; }

    /// <summary>The format on screen now, or null.</summary>
    public AdFormat? showing => _showing?.format;

    /// <summary>Real seconds the video on screen still has to play (0 once its reward is granted or when none plays).</summary>
    public float videoSecondsLeft => _showing is { format: AdFormat.RewardedVideo } s ? MathF.Max(0f, s.duration - s.elapsed) : 0f;

    /// <summary>The overlay, once the network has been used in this runtime (tests press its close button).</summary>
    public AdOverlay? overlay => _runner.IsAlive() ? _runner!.overlay : null;

    /// <summary>Starts the network. An app key that is not 8 lower-case hexadecimal characters leaves it off.</summary>
    public void Init(string appKey)
    {
        if (isInitialized)
        {
            Log("already started; the second start is ignored.");
            return;
        }

        if (!AdSettings.IsValidAppKey(appKey))
        {
            Debug.LogError("LocalAdNetwork: the app key is not 8 lower-case hexadecimal characters; no advertisements will be shown.");
            return;
        }

        EnsureRunner();
        isInitialized = true;
        _videoLoadAt = Now + AdSettings.firstVideoDelaySeconds;
        Debug.Log("LocalAdNetwork: started (stand-in network, mode " + AdSettings.mode + ").");
        RefreshAvailability();
    }

    /// <summary>Checks the set-up; the desktop network has nothing to check beyond having been started.</summary>
    public void ValidateIntegration() =>
        Debug.Log(isInitialized ? "LocalAdNetwork: integration is valid." : "LocalAdNetwork: integration check before start: not started.");

    public void ShouldTrackNetworkState(bool track) => tracksNetworkState = track;

    public void SetAdaptersDebug(bool enabled) => adaptersDebug = enabled;

    public void SetConsent(bool consent) => hasConsent = consent;

    public void OnApplicationPause(bool paused) => isPaused = paused;

    /// <summary>Whether a rewarded video can be shown now.</summary>
    public bool IsRewardedVideoAvailable()
    {
        if (!isInitialized || _showing is not null)
        {
            return false;
        }

        return AdSettings.mode switch
        {
            AdAvailabilityMode.Never => false,
            AdAvailabilityMode.Always or AdAvailabilityMode.Instant => true,
            _ => _videoLoaded || Now >= _videoLoadAt,
        };
    }

    /// <summary>Shows a rewarded video; without an available one the show fails (reported, nothing shown).</summary>
    public void ShowRewardedVideo(string placementName = DefaultPlacementName)
    {
        EnsureRunner();
        if (!IsRewardedVideoAvailable())
        {
            string reason = !isInitialized ? "the network is not started"
                : _showing is not null ? "another advertisement is showing"
                : "no video is available";
            Enqueue(() => RewardedVideoShowFailed?.Invoke(reason), "rewarded video show failed: " + reason);
            return;
        }

        bool instant = AdSettings.mode == AdAvailabilityMode.Instant;
        _videoLoaded = false;
        _videoLoadAt = double.PositiveInfinity;
        var placement = new AdPlacement(string.IsNullOrEmpty(placementName) ? DefaultPlacementName : placementName, "Reward", 1);
        _showing = new Showing(AdFormat.RewardedVideo, placement, instant ? 0f : MathF.Max(0f, AdSettings.videoSeconds), instant);
        if (!instant)
        {
            overlay?.ShowVideo(_showing.duration);
        }

        Enqueue(() => RewardedVideoOpened?.Invoke(), "rewarded video opened");
        Enqueue(() => RewardedVideoStarted?.Invoke(), "rewarded video started");
        RefreshAvailability();
    }

    /// <summary>Starts loading an interstitial; <see cref="InterstitialReady"/> follows once it has loaded.</summary>
    public void LoadInterstitial()
    {
        EnsureRunner();
        if (!isInitialized || AdSettings.mode == AdAvailabilityMode.Never)
        {
            string reason = isInitialized ? "no fill" : "the network is not started";
            Enqueue(() => InterstitialLoadFailed?.Invoke(reason), "interstitial load failed: " + reason);
            return;
        }

        if (_interstitial != InterstitialState.None)
        {
            return;
        }

        _interstitial = InterstitialState.Loading;
        _interstitialLoadAt = Now + (AdSettings.mode == AdAvailabilityMode.Instant ? 0f : MathF.Max(0f, AdSettings.interstitialLoadSeconds));
    }

    public bool IsInterstitialReady() => _interstitial == InterstitialState.Ready;

    /// <summary>Shows the loaded interstitial; without one the show fails (reported, nothing shown).</summary>
    public void ShowInterstitial()
    {
        EnsureRunner();
        if (_interstitial != InterstitialState.Ready || _showing is not null)
        {
            string reason = _showing is not null ? "another advertisement is showing" : "no interstitial is loaded";
            Enqueue(() => InterstitialShowFailed?.Invoke(reason), "interstitial show failed: " + reason);
            return;
        }

        bool instant = AdSettings.mode == AdAvailabilityMode.Instant;
        _interstitial = InterstitialState.None;
        _showing = new Showing(AdFormat.Interstitial, null, 0f, instant);
        if (!instant)
        {
            overlay?.ShowInterstitial();
        }

        Enqueue(() => InterstitialOpened?.Invoke(), "interstitial opened");
        RefreshAvailability();
    }

    /// <summary>
    /// The overlay's close button: closes what is on screen. A video closed before its countdown ended grants
    /// nothing.
    /// </summary>
    public void CloseAd()
    {
        if (_showing is not Showing s)
        {
            return;
        }

        _showing = null;
        overlay?.Hide();
        if (s.format == AdFormat.Interstitial)
        {
            Enqueue(() => InterstitialClosed?.Invoke(), "interstitial closed");
        }
        else
        {
            Enqueue(() => RewardedVideoClosed?.Invoke(), s.rewarded ? "rewarded video closed" : "rewarded video closed before its end: no reward");
            _videoLoadAt = Now + (AdSettings.mode == AdAvailabilityMode.Normal ? MathF.Max(0f, AdSettings.nextVideoDelaySeconds) : 0f);
        }

        RefreshAvailability();
    }

    /// <summary>One update of the network on the main loop (real time, whatever the time scale).</summary>
    internal void Tick(float unscaledDeltaTime)
    {
        if (_showing is { } s)
        {
            if (s.format == AdFormat.RewardedVideo && !s.rewarded)
            {
                if (!isPaused)
                {
                    s.elapsed += unscaledDeltaTime;
                }

                if (s.elapsed >= s.duration)
                {
                    s.rewarded = true;
                    AdPlacement placement = s.placement!;
                    Enqueue(() => RewardedVideoEnded?.Invoke(), "rewarded video ended");
                    Enqueue(() => RewardedVideoRewarded?.Invoke(placement), "rewarded video rewarded: " + placement.placementName);
                }

                if (!s.instant)
                {
                    overlay?.UpdateVideo(MathF.Max(0f, s.duration - s.elapsed), s.duration, s.rewarded);
                }
            }

            if (s.instant && (s.format == AdFormat.Interstitial || s.rewarded))
            {
                CloseAd();
            }
        }

        if (_interstitial == InterstitialState.Loading && Now >= _interstitialLoadAt)
        {
            _interstitial = InterstitialState.Ready;
            Enqueue(() => InterstitialReady?.Invoke(), "interstitial ready");
        }

        if (!_videoLoaded && _showing is null && Now >= _videoLoadAt)
        {
            _videoLoaded = true;
        }

        RefreshAvailability();

        // Deliver what is queued now; notifications a listener causes wait for the next update.
        for (int n = _pending.Count; n > 0; n--)
        {
            _pending.Dequeue()();
        }
    }

    private static double Now => Time.unscaledTimeAsDouble;

    private void RefreshAvailability()
    {
        bool available = IsRewardedVideoAvailable();
        if (available != _reportedAvailable)
        {
            _reportedAvailable = available;
            EnqueueAvailability(available);
        }
    }

    // Kept apart so the per-frame check above allocates no closure when nothing changed.
    private void EnqueueAvailability(bool available) =>
        Enqueue(() => RewardedVideoAvailabilityChanged?.Invoke(available), "rewarded video availability: " + available);

    private void Enqueue(Action notify, string description)
    {
        if (adaptersDebug)
        {
            Log(description);
        }

        _pending.Enqueue(notify);
    }

    private void EnsureRunner()
    {
        if (_runner.IsAlive())
        {
            return;
        }

        _runner = LocalAdNetworkRunner.Create(this);
    }

    private static void Log(string message) => Debug.Log("LocalAdNetwork: " + message);

    private sealed class Showing
    {
        public Showing(AdFormat format, AdPlacement? placement, float duration, bool instant)
        {
            this.format = format;
            this.placement = placement;
            this.duration = duration;
            this.instant = instant;
        }

        public AdFormat format { get; }

        public AdPlacement? placement { get; }

        public float duration { get; }

        public bool instant { get; }

        public float elapsed { get; set; }

        public bool rewarded { get; set; }
    }
}
