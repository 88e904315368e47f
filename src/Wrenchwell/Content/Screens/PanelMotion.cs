using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

/// <summary>
/// The motion of a pop-up panel: when its object is shown the backdrop fades in and the card pops up from a
/// smaller size; <see cref="Close"/> plays the reverse and then hides the object. Motion runs on real time so a
/// sped-up game does not cut it short. While it closes the panel still takes touches (nothing reaches the floor
/// behind it) but its buttons no longer click.
/// </summary>
public sealed class PanelMotion : Component
{
    public const float OpenSeconds = 0.3f;
    public const float CloseSeconds = 0.16f;
    public const float OpenFromScale = 0.6f;
    public const float CloseToScale = 0.85f;

    /// <summary>The card that pops; null fades the panel only.</summary>
    public RectTransform? card;

    /// <summary>Opacity of the whole panel; added on first use when missing.</summary>
    public CanvasGroup? group;

    /// <summary>Playing its closing motion; shown but on its way out.</summary>
    public bool closing { get; private set; }

    /// <summary>Shows <paramref name="panel"/>, with its opening motion when it has one.</summary>
    public static void Open(GameObject? panel)
    {
        if (panel is null)
        {
            return;
        }

        if (panel.GetComponent<PanelMotion>() is PanelMotion motion)
        {
            motion.Show();
        }
        else
        {
            panel.SetActive(true);
        }
    }

    /// <summary>Hides <paramref name="panel"/>, after its closing motion when it has one.</summary>
    public static void Close(GameObject? panel)
    {
        if (panel is null)
        {
            return;
        }

        if (panel.GetComponent<PanelMotion>() is PanelMotion motion)
        {
            motion.Hide();
        }
        else
        {
            panel.SetActive(false);
        }
    }

    /// <summary>Shown and not on its way out.</summary>
    public static bool IsOpen(GameObject? panel) =>
        panel is not null && panel.activeSelf && panel.GetComponent<PanelMotion>() is not { closing: true };

    public void Show()
    {
        Stop();
        closing = false;
        Group.interactable = true;
        if (gameObject.activeSelf)
        {
            PlayOpen();
        }
        else
        {
            gameObject.SetActive(true); // OnEnable plays the opening
        }
    }

    public void Hide()
    {
        if (!gameObject.activeSelf || closing)
        {
            return;
        }

        Stop();
        if (Services.PlayerOptions.reducedMotion)
        {
            closing = true;
            Finish(hide: true);
            return;
        }

        closing = true;
        CanvasGroup g = Group;
        g.interactable = false;
        Sequence s = Tweens.Sequence().Join(g.DOFade(0f, CloseSeconds).SetEase(Ease.InQuad));
        if (card is not null)
        {
            s.Join(card.DOScale(CloseToScale, CloseSeconds).SetEase(Ease.InBack));
        }

        s.SetId(this).SetUpdate(true).OnComplete(() => Finish(hide: true));
    }

    protected override void OnEnable()
    {
        if (!closing)
        {
            PlayOpen();
        }
    }

    protected override void OnDisable()
    {
        if (closing)
        {
            // Hidden some other way while closing: end as closed, ready to open again.
            Stop();
            Finish(hide: false);
        }
    }

    private CanvasGroup Group => group ??= gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    private void PlayOpen()
    {
        Stop();
        CanvasGroup g = Group;
        if (Services.PlayerOptions.reducedMotion)
        {
            // Motion turned down: the panel is simply there.
            g.alpha = 1f;
            if (card is not null)
            {
                card.localScale = Vector3.One;
            }

            return;
        }

        g.alpha = 0f;
        g.DOFade(1f, OpenSeconds * 0.6f).SetId(this).SetUpdate(true);
        if (card is not null)
        {
            card.localScale = new Vector3(OpenFromScale, OpenFromScale, 1f);
            card.DOScale(1f, OpenSeconds).SetEase(Ease.OutBack).SetId(this).SetUpdate(true);
        }
    }

    private void Finish(bool hide)
    {
        closing = false;
        CanvasGroup g = Group;
        g.interactable = true;
        g.alpha = 1f;
        if (card is not null)
        {
            card.localScale = Vector3.One;
        }

        if (hide)
        {
            gameObject.SetActive(false);
        }
    }

    private void Stop() => Tweens.Kill(this);
}
