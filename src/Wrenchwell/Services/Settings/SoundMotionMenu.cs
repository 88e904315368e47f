using System.Globalization;
using System.Numerics;
using Wrenchwell.Content.Screens;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Services;

/// <summary>
/// The "Sound & motion" panel opened from the settings: music and effects volume, each a bar with − and +
/// buttons and its percentage written on it, and the reduced-motion switch. Every change is stored at once
/// (<see cref="PlayerOptions"/>).
/// </summary>
public sealed class SoundMotionMenu : Component
{
    public GameObject? panel;
    public Button? openBtn;
    public Button? closeBtn;
    public Button? musicDownBtn;
    public Button? musicUpBtn;
    public Button? effectsDownBtn;
    public Button? effectsUpBtn;
    public Button? motionBtn;
    public SwitchLook? motionLook;

    /// <summary>The filled part of each bar; its width is the volume's share of <see cref="barWidth"/>.</summary>
    public RectTransform? musicFill;
    public RectTransform? effectsFill;
    public Text? musicValue;
    public Text? effectsValue;
    public float barWidth = 136f;

    public string clickSound = "click";

    protected override void OnEnable()
    {
        openBtn?.onClick.AddListener(Open);
        closeBtn?.onClick.AddListener(Close);
        musicDownBtn?.onClick.AddListener(MusicDown);
        musicUpBtn?.onClick.AddListener(MusicUp);
        effectsDownBtn?.onClick.AddListener(EffectsDown);
        effectsUpBtn?.onClick.AddListener(EffectsUp);
        motionBtn?.onClick.AddListener(ToggleMotion);
    }

    protected override void OnDisable()
    {
        foreach (Button? b in new[] { openBtn, closeBtn, musicDownBtn, musicUpBtn, effectsDownBtn, effectsUpBtn, motionBtn })
        {
            b?.onClick.RemoveAllListeners();
        }
    }

    protected override void Start() => Render();

    public void Open()
    {
        Render();
        PanelMotion.Open(panel);
        Ports.PlaySfx("open");
    }

    public void Close() => PanelMotion.Close(panel);

    public void MusicDown() => SetMusic(-1);

    public void MusicUp() => SetMusic(1);

    public void EffectsDown() => SetEffects(-1);

    public void EffectsUp() => SetEffects(1);

    public void ToggleMotion()
    {
        PlayerOptions.reducedMotion = !PlayerOptions.reducedMotion;
        Render();
        Ports.PlaySfx(clickSound);
    }

    private void SetMusic(int steps)
    {
        PlayerOptions.musicVolume = PlayerOptions.Nudge(PlayerOptions.musicVolume, steps);
        Render();
    }

    private void SetEffects(int steps)
    {
        PlayerOptions.effectsVolume = PlayerOptions.Nudge(PlayerOptions.effectsVolume, steps);
        Render();
        Ports.PlaySfx(clickSound); // heard at the new loudness
    }

    private void Render()
    {
        ShowVolume(PlayerOptions.musicVolume, musicFill, musicValue, musicDownBtn, musicUpBtn);
        ShowVolume(PlayerOptions.effectsVolume, effectsFill, effectsValue, effectsDownBtn, effectsUpBtn);
        motionLook?.Show(PlayerOptions.reducedMotion);
    }

    /// <summary>The bar's fill and the written percentage; a − or + with nowhere to go is shown unusable.</summary>
    private void ShowVolume(int volume, RectTransform? fill, Text? value, Button? down, Button? up)
    {
        if (fill is not null)
        {
            fill.sizeDelta = new Vector2(barWidth * volume / 100f, fill.sizeDelta.Y);
        }

        if (value is not null)
        {
            value.text = volume == 0 ? Localization.Get("Off") : Localization.Get("VolumePercent", volume.ToString(CultureInfo.InvariantCulture));
        }

        if (down is not null)
        {
            down.interactable = volume > 0;
        }

        if (up is not null)
        {
            up.interactable = volume < 100;
        }
    }
}
