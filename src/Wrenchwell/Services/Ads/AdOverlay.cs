/*
 * Builds a hidden full-screen panel from code once, then reuses it for both kinds of
 * advertisement. Build makes the object tree and wires the caller's close action to the close
 * button and to Escape; ShowVideo or ShowInterstitial then fills in the texts and activates the
 * panel, and Hide deactivates it. The overlay keeps no clock: during a video the caller passes the
 * remaining seconds and the reward state to UpdateVideo, which redraws the bar, countdown and
 * button label. The finished flag, set by UpdateVideo and ShowInterstitial, decides whether Escape
 * may close.
 */
using System.Globalization;
using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The local ad network's full-screen overlay. It tells the player plainly that what they see stands in for an
/// advertisement; a rewarded video shows its countdown and a progress bar, an interstitial only its close button.
/// The backdrop takes every touch, so nothing under the overlay (screens or the workshop floor) reacts.
/// </summary>
public sealed class AdOverlay
{
    private static readonly Color Backdrop = new(0.04f, 0.06f, 0.10f, 1f);
    private static readonly Color ScreenColour = Color.Hex("#1F2A44");
    private static readonly Color Accent = Color.Hex("#F2A541");
    private static readonly Color Paper = Color.Hex("#F4F1EA");
    private static readonly Color Muted = Color.Hex("#9AA6BF");

    /// <summary>
    /// Private because the parts must already be placed in the tree as Build does it: the Show
    /// methods reach the progress track and the countdown card through the parents of the bar and
    /// the text.
    /// </summary>
    private AdOverlay(GameObject panel, Text title, Text note, Text countdown, Image progress, Button closeButton, Text closeLabel)
    {
        this.panel = panel;
        this.title = title;
        this.note = note;
        this.countdown = countdown;
        this.progress = progress;
        this.closeButton = closeButton;
        this.closeLabel = closeLabel;
    }

    /// <summary>The whole overlay; active only while an advertisement is on screen.</summary>
    public GameObject panel { get; }

    public Text title { get; }

    public Text note { get; }

    /// <summary>"Reward in N s" while a video plays, then the line saying the reward is earned.</summary>
    public Text countdown { get; }

    /// <summary>
    /// The filled bar itself; its parent is the dim track, which is what gets shown or hidden.
    /// </summary>
    public Image progress { get; }

    public Button closeButton { get; }

    public Text closeLabel { get; }

    public bool isVisible => panel.activeSelf;

    /// <summary>Closing now loses nothing: the video has paid, or this is an interstitial.</summary>
    public bool finished { get; private set; }

    /// <summary>
    /// Returns the overlay hidden. The close action runs on every press of the button, even while
    /// it reads "Skip", so the caller has to tell an early skip from a finished video; the press
    /// alone does not hide the panel.
    /// </summary>
    internal static AdOverlay Build(Transform canvas, Action close)
    {
        GameObject panel = GameObject.CreateUI("AdOverlay", canvas);
        Stretch(panel.rectTransform!);
        Image backdrop = panel.AddComponent<Image>();
        backdrop.color = Backdrop;
        backdrop.raycastTarget = true;

        GameObject screen = GameObject.CreateUI("StandInScreen", panel.transform);
        // With centred pivots this box spans -150 to 470 vertically and the countdown card below
        // spans -355 to -165, leaving a gap of 15; moving or resizing one means checking the
        // other.
        Place(screen.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(920f, 620f));
        Image screenImage = screen.AddComponent<Image>();
        screenImage.sprite = "rounded";
        screenImage.cornerRadius = 28f;
        screenImage.color = ScreenColour;
        screenImage.raycastTarget = false;

        GameObject badge = GameObject.CreateUI("Badge", screen.transform);
        // Anchored to the screen box's top left corner, so x counts rightwards and the negative y
        // downwards from there.
        Place(badge.rectTransform!, new Vector2(0f, 1f), new Vector2(90f, -60f), new Vector2(120f, 64f));
        Image badgeImage = badge.AddComponent<Image>();
        badgeImage.sprite = "rounded";
        badgeImage.cornerRadius = 14f;
        badgeImage.color = Accent;
        badgeImage.raycastTarget = false;
        AddText(badge.transform, "BadgeLabel", Localization.Get("Ad"), 40f, ScreenColour, Vector2.Zero, new Vector2(120f, 64f), bold: true);

        Text title = AddText(screen.transform, "Title", string.Empty, 84f, Paper, new Vector2(0f, 70f), new Vector2(860f, 120f), bold: true);
        Text note = AddText(screen.transform, "Note", string.Empty, 38f, Muted, new Vector2(0f, -70f), new Vector2(820f, 150f), bold: false);

        GameObject track = GameObject.CreateUI("ProgressTrack", screen.transform);
        Place(track.rectTransform!, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(820f, 24f));
        Image trackImage = track.AddComponent<Image>();
        trackImage.color = new Color(1f, 1f, 1f, 0.15f);
        trackImage.raycastTarget = false;
        GameObject bar = GameObject.CreateUI("Progress", track.transform);
        Stretch(bar.rectTransform!);
        Image progress = bar.AddComponent<Image>();
        progress.color = Accent;
        // Horizontal fill lets fillAmount, from 0 to 1, show the elapsed share without resizing
        // the bar, which stays stretched over its track.
        progress.fillMethod = FillMethod.Horizontal;
        progress.fillAmount = 0f;
        progress.raycastTarget = false;

        // The countdown sits on a card of its own, so nothing of the game shows behind its lines.
        GameObject countdownCard = GameObject.CreateUI("CountdownCard", panel.transform);
        Place(countdownCard.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0f, -260f), new Vector2(920f, 190f));
        Image countdownImage = countdownCard.AddComponent<Image>();
        countdownImage.sprite = "rounded";
        countdownImage.cornerRadius = 28f;
        countdownImage.color = ScreenColour;
        countdownImage.raycastTarget = false;

        Text countdown = AddText(countdownCard.transform, "Countdown", string.Empty, 52f, Paper, Vector2.Zero, new Vector2(880f, 160f), bold: true);

        GameObject closeObject = GameObject.CreateUI("CloseButton", panel.transform);
        Place(closeObject.rectTransform!, new Vector2(1f, 1f), new Vector2(-170f, -110f), new Vector2(260f, 110f));
        Image closeImage = closeObject.AddComponent<Image>();
        closeImage.sprite = "rounded";
        closeImage.cornerRadius = 24f;
        // Unlike the other pictures laid over the backdrop, this one does not have raycastTarget
        // turned off, because the button needs its touches.
        closeImage.color = Paper;
        Button closeButton = closeObject.AddComponent<Button>();
        closeButton.onClick.AddListener(close);
        // Only a starting text: showing a video or an interstitial sets the label again.
        Text closeLabel = AddText(closeObject.transform, "CloseLabel", Localization.Get("Close"), 46f, ScreenColour, Vector2.Zero, new Vector2(260f, 110f), bold: true);

        panel.SetActive(false);
        var overlay = new AdOverlay(panel, title, note, countdown, progress, closeButton, closeLabel);

        // Escape closes a finished video or an interstitial; while a video plays it does nothing, so a stray
        // key never throws the reward away.
        panel.AddComponent<EscapeCloses>().onBack = () =>
        {
            // Read at the moment of the key press, not when the handler is made, so it follows the
            // state of the current advertisement.
            if (overlay.finished)
            {
                close();
            }
        };
        return overlay;
    }

    internal void ShowVideo(float duration)
    {
        title.text = Localization.Get("SampleVideo");
        note.text = Localization.Get("SampleVideoNote");
        // An interstitial shown earlier leaves the track and the card inactive, so both are
        // switched on again here.
        progress.transform.parent!.gameObject.SetActive(true);
        countdown.transform.parent!.gameObject.SetActive(true);
        // Draws the starting state before the panel appears, so no text or fill of an earlier
        // video shows. A duration of zero or less counts as rewarded at once: full bar, "Close"
        // label and Escape allowed.
        UpdateVideo(duration, duration, rewarded: duration <= 0f);
        panel.SetActive(true);
    }

    internal void ShowInterstitial()
    {
        title.text = Localization.Get("SampleAdvertisement");
        note.text = Localization.Get("SampleAdNote");
        progress.transform.parent!.gameObject.SetActive(false);
        countdown.transform.parent!.gameObject.SetActive(false);
        closeLabel.text = Localization.Get("Close");
        // There is no reward to lose, so Escape works from the start.
        finished = true;
        panel.SetActive(true);
    }

    /// <summary>
    /// The reward state comes from the caller and is not worked out from the seconds left. For a 30
    /// second video with 7.5 left and no reward yet, the bar stands at 0.75 and the countdown shows
    /// 8.
    /// </summary>
    internal void UpdateVideo(float secondsLeft, float duration, bool rewarded)
    {
        // The check avoids dividing by zero for a video without length, which shows a full bar.
        progress.fillAmount = duration <= 0f ? 1f : 1f - (secondsLeft / duration);
        finished = rewarded;
        if (rewarded)
        {
            countdown.text = Localization.Get("RewardEarned");
            closeLabel.text = Localization.Get("Close");
        }
        else
        {
            // Rounded up so that the countdown reads 1, not 0, during the last fraction of a
            // second.
            int whole = (int)MathF.Ceiling(secondsLeft);
            countdown.text = Localization.Get("RewardCountdown", whole);
            closeLabel.text = Localization.Get("Skip");
        }
    }

    /// <summary>
    /// Leaves texts and the finished flag as they were; the next Show call sets what it needs.
    /// </summary>
    internal void Hide() => panel.SetActive(false);

    private static Text AddText(Transform parent, string name, string text, float size, Color color, Vector2 position, Vector2 box, bool bold)
    {
        GameObject go = GameObject.CreateUI(name, parent);
        Place(go.rectTransform!, new Vector2(0.5f, 0.5f), position, box);
        Text label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.autoShrink = true;
        // Labels let touches through, so a press on the close button's text still reaches the
        // button beneath it.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Anchors on opposite corners with no extra size make the rectangle follow its parent's size.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// With both anchors on one point, size is the actual width and height, and position is the
    /// offset from that point of the parent, with y pointing up.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
