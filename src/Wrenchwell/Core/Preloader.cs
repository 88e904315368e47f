using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>
/// The full-screen loading cover. <see cref="GameManager"/> raises it, requests the game scene and lets it go in
/// the same step, so it stays opaque for <see cref="HoldSeconds"/> (long enough to hide the scene change) and
/// fades out over <see cref="FadeSeconds"/> more, in game time. The fade is tagged with this object, so a new
/// stop during a fade restarts the whole sequence from opaque.
/// </summary>
public sealed class Preloader : Component
{
    /// <summary>Seconds the cover stays opaque after <see cref="StopLoadingScreen"/>.</summary>
    public const float HoldSeconds = 2f;

    /// <summary>Seconds the cover takes to fade out after the hold.</summary>
    public const float FadeSeconds = 1f;

    static Preloader() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The one live loading cover of the run.</summary>
    public static Preloader Instance { get; private set; } = null!;

    /// <summary>The cover object, active while the cover shows.</summary>
    public GameObject loadingScreenPanel = null!;

    /// <summary>The full-screen picture on the cover; its colour's opacity is what fades.</summary>
    public Image loadingImagePanel = null!;

    /// <summary>The logo over the picture, if any; it fades with the picture.</summary>
    public CanvasGroup? logoGroup;

    protected override void Awake()
    {
        if (!KeepAsSingleton(Instance))
        {
            return;
        }

        Instance = this;
    }

    protected override void LateUpdate()
    {
        if (logoGroup is not null && loadingImagePanel is not null)
        {
            logoGroup.alpha = loadingImagePanel.color.a;
        }
    }

    /// <summary>Shows the cover at once, fully opaque.</summary>
    public void StartLoadingScreen()
    {
        loadingScreenPanel.SetActive(true);
        loadingImagePanel.color = Color.white;
    }

    /// <summary>Keeps the cover opaque for the hold, fades it out, then hides it; restarts an unfinished fade.</summary>
    public void StopLoadingScreen()
    {
        loadingImagePanel.color = Color.white;
        Tweens.Kill(this);
        Tweens.Sequence()
            .AppendInterval(HoldSeconds)
            .Append(loadingImagePanel.DOFade(0f, FadeSeconds))
            .AppendCallback(() => loadingScreenPanel.SetActive(false))
            .SetId(this);
    }
}
