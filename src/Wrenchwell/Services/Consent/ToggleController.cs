using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// A sliding switch of the consent screens. A press starts the slide: every frame the handle moves and the colour
/// blends by t, which grows by twice <see cref="speed"/> per real second; past 1 the switch flips and writes the new
/// value into the privacy choices in memory (they are stored only by the screens' save or accept buttons). This
/// one is the age and consent switch, which also makes the first window's play button usable only while on.
/// </summary>
public class ToggleController : Component
{
    public bool isOn;
    public float speed = 3f;
    public float t;
    public bool switching;
    public SwitchLook? look;
    public Button? button;
    public PersistentData? persistentData;

    /// <summary>The consent switch's play button (window 1); null for the other switches.</summary>
    public Button? playButton;

    protected override void OnEnable() => button?.onClick.AddListener(Switching);

    protected override void OnDisable() => button?.onClick.RemoveListener(Switching);

    protected override void Start()
    {
        persistentData ??= Consent.Instance.IsAlive() ? Consent.Instance.data : PersistentData.Instance;
        CheckStoredChoice();
        if (playButton is not null)
        {
            playButton.interactable = isOn;
        }
    }

    /// <summary>Starts a slide to the other value; a press while sliding is ignored.</summary>
    public void Switching()
    {
        if (!switching)
        {
            switching = true;
            t = 0f;
        }
    }

    /// <summary>Reloads <see cref="isOn"/> from the stored choice (the consent switch keeps its own) and shows it at rest.</summary>
    public virtual void CheckStoredChoice() => look?.Show(isOn);

    protected override void Update()
    {
        if (!switching)
        {
            return;
        }

        t += 2f * speed * Time.unscaledDeltaTime;
        if (playButton is not null)
        {
            playButton.interactable = !isOn;
        }

        if (t > 1f)
        {
            switching = false;
            t = 0f;
            isOn = !isOn;
            Write(isOn);
            look?.Show(isOn);
            return;
        }

        look?.Show(isOn ? 1f - t : t);
    }

    /// <summary>Writes the new value into the choices in memory.</summary>
    protected virtual void Write(bool value)
    {
        if (persistentData is not null)
        {
            persistentData.consentOn = value;
        }
    }
}

/// <summary>The personalised-advertising switch, with the line under it that says what the choice means.</summary>
public sealed class ToggleControllerPersonalisedAds : ToggleController
{
    public static string OnText => Localization.Get("PersonalisedAdsOn");
    public static string OffText => Localization.Get("PersonalisedAdsOff");

    public Text? seePersonalisedAds;

    public override void CheckStoredChoice()
    {
        isOn = persistentData?.personalisedAds ?? isOn;
        UpdateLabel();
        base.CheckStoredChoice();
    }

    public void CheckPersonalisedAds() => CheckStoredChoice();

    protected override void Write(bool value)
    {
        if (persistentData is not null)
        {
            persistentData.personalisedAds = value;
        }

        UpdateLabel();
    }

    private void UpdateLabel()
    {
        if (seePersonalisedAds is not null)
        {
            seePersonalisedAds.text = isOn ? OnText : OffText;
        }
    }
}

/// <summary>The analytics switch.</summary>
public sealed class ToggleControllerAnalytics : ToggleController
{
    public override void CheckStoredChoice()
    {
        isOn = persistentData?.analyticsOn ?? isOn;
        base.CheckStoredChoice();
    }

    public void CheckAnalyticsChoice() => CheckStoredChoice();

    protected override void Write(bool value)
    {
        if (persistentData is not null)
        {
            persistentData.analyticsOn = value;
        }
    }
}
