using System.Globalization;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;

namespace Wrenchwell.Rewards;

/// <summary>
/// The daily reward: once a calendar day the panel opens by itself (waiting its turn with the other panels that do)
/// and shows the seven days of the streak, the ones taken, today's and the ones to come; "Collect" pays today's
/// diamonds and keeps the streak beside the save. Closing it takes nothing; it asks again at the next start. A new
/// player's first day has none: the first reward waits on the day after the first start.
/// </summary>
public sealed class DailyRewardMenu : Rechecked
{
    /// <summary>Real seconds between two looks at the calendar (a day may turn while the game runs).</summary>
    public const float CheckSeconds = 60f;

    protected override float recheckSeconds => CheckSeconds;

    public GameObject? panel;
    public Button? collectBtn;
    public Button? closeBtn;

    /// <summary>The seven day tiles, day 1 first, and the diamonds each shows.</summary>
    public Image[] dayTiles = [];
    public Text[] dayAmounts = [];
    public Text? captionTxt;

    public static readonly Color TakenColor = Color.Hex("#CDEFD3");
    public static readonly Color TodayColor = Palette.Gold;
    public static readonly Color ComingColor = Palette.CardInset;

    private DateOnly? _closedOn;

    /// <summary>The streak as it stands (read from the file at start).</summary>
    public DailyStreak streak { get; private set; } = DailyStreak.None;

    protected override void OnEnable()
    {
        collectBtn?.onClick.AddListener(Collect);
        closeBtn?.onClick.AddListener(ClosePanel);
    }

    protected override void OnDisable()
    {
        collectBtn?.onClick.RemoveAllListeners();
        closeBtn?.onClick.RemoveAllListeners();
    }

    protected override void Start()
    {
        streak = DailyRewardStore.Read(Folder);
        if (streak.LastClaimDay is null)
        {
            // A new player's first day: the introduction and the workshop come first, the streak from tomorrow.
            streak = DailyStreak.FirstSeen(DateOnly.FromDateTime(GameClock.Now()));
            DailyRewardStore.Write(Folder, streak);
        }

        Check();
    }

    /// <summary>Asks for the panel when today's reward is waiting and the player has not closed it today.</summary>
    protected override void Look()
    {
        DateTime now = GameClock.Now();
        if (panel is not null && !panel.activeSelf && DailyRewardRule.Offer(streak, now).Ready && _closedOn != DateOnly.FromDateTime(now))
        {
            SelfOpeningPanels.Request(panel, OpenPanel);
        }
    }

    /// <summary>Shows the week: taken days, today's, the days to come. Nothing when there is nothing to take today.</summary>
    public void OpenPanel()
    {
        DailyOffer offer = DailyRewardRule.Offer(streak, GameClock.Now());
        if (!offer.Ready || Table is not DailyRewardSettings table)
        {
            return;
        }

        for (int i = 0; i < dayTiles.Length; i++)
        {
            int day = i + 1;
            dayTiles[i].color = day < offer.Day ? TakenColor : day == offer.Day ? TodayColor : ComingColor;
            if (i < dayAmounts.Length)
            {
                dayAmounts[i].text = "+" + table.DiamondsOn(day).ToString(CultureInfo.InvariantCulture);
            }
        }

        if (captionTxt is not null)
        {
            captionTxt.text = Localization.Get("DailyRewardDay", offer.Day, DailyRewardSettings.Days);
        }

        PanelMotion.Open(panel);
    }

    /// <summary>Takes today's diamonds, keeps the streak, closes the panel.</summary>
    public void Collect()
    {
        DateTime now = GameClock.Now();
        DailyOffer offer = DailyRewardRule.Offer(streak, now);
        if (offer.Ready && Table is DailyRewardSettings table && GameManager.Instance.IsAlive())
        {
            streak = DailyRewardRule.Claim(streak, now);
            GameManager.Instance.AddDiamonds((ulong)table.DiamondsOn(offer.Day));
            DailyRewardStore.Write(Folder, streak);
            Progression.Ports.SendEvent("DailyReward_Day" + offer.Day.ToString(CultureInfo.InvariantCulture));
        }

        PanelMotion.Close(panel);
    }

    /// <summary>Closes without taking; the reward waits for the next start.</summary>
    public void ClosePanel()
    {
        _closedOn = DateOnly.FromDateTime(GameClock.Now());
        PanelMotion.Close(panel);
    }

    private static DailyRewardSettings? Table =>
        GameManager.Instance.IsAlive() && GameManager.Instance.GetGlobalSettings() is GlobalSettings settings ? settings.dailyRewards : null;

    private static string Folder => DataSerializer.Instance.SaveFolder;
}
