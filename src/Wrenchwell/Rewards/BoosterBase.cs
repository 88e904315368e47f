using System.Globalization;
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Rewards;

/// <summary>
/// A round booster: started by a watched offer (for <see cref="Duration"/>) or bought for a number of seconds,
/// it runs on real frame time, shows its indicator with the remaining time, and ends by itself. A start while it
/// runs only extends it. Kinds that keep a preference key survive closing the game: the remaining seconds are
/// stored when the application pauses or quits (and when the scene is left, so a location switch keeps them) and
/// resumed on the booster's first frame.
/// </summary>
public abstract class BoosterBase : Component, Boosts.ITimedBooster
{
    /// <summary>The longest running time a stored value may resume with (a week); a larger one is taken as this.</summary>
    public const float MaxResumeSeconds = 7f * 24f * 3600f;

    /// <summary>Ring picture of the offer's countdown.</summary>
    public string CircleSprite = "circle";

    /// <summary>The booster's icon.</summary>
    public string IconSprite = "star";

    /// <summary>How long the booster runs when started by an offer.</summary>
    public float Duration = 30f;

    /// <summary>The running booster's indicator on the game screen.</summary>
    public GameObject? TimerIndicator;

    /// <summary>Remaining time shown in the indicator.</summary>
    public Text? TimerText;

    public bool isActivated;

    /// <summary>Remaining running time, seconds.</summary>
    public float timer;

    // The progress record at the first frame: a reset replaces it, and then nothing is carried into the fresh game.
    private object? _record;

    /// <summary>The preference key holding the remaining seconds, or null for a kind that is not kept.</summary>
    public virtual string? PrefsKey => null;

    public bool IsActivated() => isActivated;

    /// <summary>The text key of what an offer of this booster gives; its one argument is <see cref="Duration"/> in seconds.</summary>
    protected virtual string OfferKey => "BoosterOfferParts";

    private string? _offerText;
    private float _offerDuration = float.NaN;
    private string? _offerLanguage;

    /// <summary>What an offer of this booster gives, kind and length ("x2 profit · 30 s"), made again only when the length or language changes.</summary>
    public string OfferText
    {
        get
        {
            if (_offerText is null || _offerDuration != Duration || _offerLanguage != Localization.Language)
            {
                _offerDuration = Duration;
                _offerLanguage = Localization.Language;
                _offerText = Localization.Get(OfferKey, MathF.Round(Duration).ToString(CultureInfo.InvariantCulture));
            }

            return _offerText;
        }
    }

    /// <summary>Analytics event of a start by an offer, or null for none.</summary>
    protected virtual string? StartEventName => null;

    /// <summary>Analytics event of a start with bought seconds, before the seconds and "_sec"; null for a kind that is not sold.</summary>
    protected virtual string? BoughtEventPrefix => null;

    private Action? _startEffect;

    /// <summary><see cref="StartEffect"/> as one delegate made once (each offer of this booster hands it on).</summary>
    public Action StartEffectAction => _startEffect ??= StartEffect;

    /// <summary>Starts for <see cref="Duration"/>; a running booster is only extended by it.</summary>
    public virtual void StartEffect()
    {
        if (isActivated)
        {
            timer += Duration;
            return;
        }

        Begin(Duration);
        Started();
        if (StartEventName is string name)
        {
            Ports.SendEvent(name);
        }
    }

    /// <summary>Starts for bought seconds (the gem shop); a running booster is only extended by them.</summary>
    public virtual void StartWithSeconds(int secondsDuration)
    {
        if (secondsDuration <= 0)
        {
            return;
        }

        if (isActivated)
        {
            timer += secondsDuration;
            return;
        }

        Begin(secondsDuration);
        Bought();
        if (BoughtEventPrefix is string prefix)
        {
            Ports.SendEvent(prefix + secondsDuration.ToString(CultureInfo.InvariantCulture) + "_sec");
        }
    }

    /// <summary>Ends a running booster and its effect.</summary>
    public virtual void StopEffect()
    {
        if (!isActivated)
        {
            return;
        }

        isActivated = false;
        TimerIndicator?.SetActive(false);
        Stopped();
    }

    /// <summary>The kind's effect when an offer starts it.</summary>
    protected virtual void Started()
    {
    }

    /// <summary>The kind's effect when bought seconds start it.</summary>
    protected virtual void Bought()
    {
    }

    /// <summary>The end of the kind's effect.</summary>
    protected virtual void Stopped()
    {
    }

    /// <summary>
    /// The stored remaining seconds of <paramref name="key"/>, checked: absent, zero, negative or not a number read as
    /// 0; more than <see cref="MaxResumeSeconds"/> reads as that. Whole seconds, truncated.
    /// </summary>
    public static int ReadStoredSeconds(string key)
    {
        float stored = PlayerPrefs.GetFloat(key, 0f);
        if (float.IsNaN(stored) || stored < 0f)
        {
            Debug.LogWarning($"Boosters: \"{key}\" holds {stored}, not a remaining time; nothing resumes.");
            return 0;
        }

        if (stored > MaxResumeSeconds)
        {
            Debug.LogWarning($"Boosters: \"{key}\" holds {stored} seconds, more than a booster can have left; it resumes with {MaxResumeSeconds}.");
            stored = MaxResumeSeconds;
        }

        return (int)stored;
    }

    protected override void Start()
    {
        _record = RewardServices.Game?.progress;
        if (PrefsKey is not string key)
        {
            return;
        }

        int s = ReadStoredSeconds(key);
        if (s <= 0)
        {
            return;
        }

        if (isActivated)
        {
            timer += s;
        }
        else
        {
            Begin(s);
            Resumed();
        }
    }

    /// <summary>The kind's effect when a stored booster resumes (no analytics).</summary>
    protected virtual void Resumed()
    {
    }

    private void Begin(float seconds)
    {
        isActivated = true;
        timer = seconds;
        TimerIndicator?.SetActive(true);
        ShowTime();
    }

    protected override void Update()
    {
        if (!isActivated)
        {
            return;
        }

        timer -= Time.unscaledDeltaTime;
        if (timer < 0f)
        {
            timer = 0f;
            StopEffect();
        }

        ShowTime();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Store();
        }
    }

    protected override void OnApplicationQuit() => Store();

    protected override void OnDestroy()
    {
        // Leaving the scene (a location switch): the booster goes on in the next one, unless the player was reset.
        if (_record is not null && ReferenceEquals(_record, RewardServices.Game?.progress))
        {
            Store();
        }

        if (isActivated)
        {
            EndedWithScene();
        }
    }

    /// <summary>The kind's cleanup when the scene goes while it runs.</summary>
    protected virtual void EndedWithScene()
    {
    }

    private void Store()
    {
        if (PrefsKey is string key)
        {
            PlayerPrefs.SetFloat(key, isActivated ? timer : 0f);
        }
    }

    private void ShowTime() => RewardServices.SetText(TimerText, Utilities.FloatToTime(timer, "#00:00"));
}
