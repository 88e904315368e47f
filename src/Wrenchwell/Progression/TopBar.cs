using System.Globalization;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Progression;

/// <summary>
/// The strip at the top of the game screen: coins of the current location, diamonds, the player level and the
/// current location's progress towards its next level, the settings button, and the level-up button that
/// appears (wiggling) when a level is gained and opens the level-up reward. Every number is read from the game
/// manager each time it is drawn.
/// </summary>
public sealed class TopBar : Component
{
    public Image? progressBar;
    public Text? coinsTxt;
    public Text? diamondsTxt;

    /// <summary>Coins per second now, boosts included ("+1.20 K/s"), under the coin pill; empty while nothing is earned.</summary>
    public Text? incomeTxt;

    /// <summary>Real seconds between two redraws of the income readout.</summary>
    public const float IncomeRedrawSeconds = 0.5f;
    public Text? levelTxt;
    public Button? settingsBtn;

    /// <summary>Glides the floor camera home; found by the camera on its first frame.</summary>
    public Button? recenterBtn;

    /// <summary>Hidden until a level is gained; carries a <see cref="ButtonWiggleAnimation"/>.</summary>
    public Button? lvlUpBtn;

    /// <summary>The level ladder, fetched on the first frame.</summary>
    public GlobalSettings? settings;

    private readonly BusSubscriptions _bus = new();
    private Workshop.ConstructionManager? _floor;
    private double _nextIncomeRedraw;

    protected override void Awake() => _bus.On(EventKind.PLAYER_SOFT_CURRENCY_UPDATED, RenderCoins)
        .On(EventKind.PLAYER_DIAMOND_CURRENCY_UPDATED, RenderDiamonds)
        .On(EventKind.LEVEL_UP, RenderLevel)
        .On(EventKind.LEVEL_UP, LevelUp)
        .On(EventKind.UPDATE_PLAYER_PROGRESS, RenderProgressBar)
        .On(EventKind.LOCATION_SWITCHED, LocationSwitched);

    protected override void OnEnable()
    {
        _bus.Subscribe();
        settingsBtn?.onClick.AddListener(Settings);
        lvlUpBtn?.onClick.AddListener(LevelUpButtonPressed);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();
        settingsBtn?.onClick.RemoveAllListeners();
        lvlUpBtn?.onClick.RemoveAllListeners();
    }

    protected override void Start()
    {
        if (Game is GameManager game)
        {
            settings = game.GetGlobalSettings();
        }

        LocationSwitched();
        RenderLevel();
        RenderProgressBar();
    }

    protected override void Update()
    {
        if (incomeTxt is null || Time.unscaledTimeAsDouble < _nextIncomeRedraw)
        {
            return;
        }

        _nextIncomeRedraw = Time.unscaledTimeAsDouble + IncomeRedrawSeconds;
        if (_floor is null || _floor.destroyed)
        {
            _floor = FindObjectOfType<Workshop.ConstructionManager>();
        }

        RenderIncome(_floor?.IncomeNow);
    }

    /// <summary>
    /// Shows <paramref name="coinsPerSecond"/> as the readout's text (the localized pattern around the formatted
    /// amount), or nothing when there is no income to show yet. Written into the label's kept characters.
    /// </summary>
    public void RenderIncome(double? coinsPerSecond)
    {
        if (incomeTxt is null)
        {
            return;
        }

        // The label sits on its own small pill, which shows only while there is an income to read.
        GameObject? pill = incomeTxt.transform.parent?.gameObject;
        bool earning = coinsPerSecond is double r && r >= 1.0;
        if (pill is not null && pill.GetComponent<TopBar>() is null && pill.activeSelf != earning)
        {
            pill.SetActive(earning);
        }

        if (coinsPerSecond is not double rate || !earning)
        {
            incomeTxt.SetText([]);
            return;
        }

        string pattern = Localization.Get("IncomePerSecond");
        int hole = pattern.IndexOf("{0}", StringComparison.Ordinal);
        Span<char> shown = stackalloc char[96];
        ulong whole = rate >= ulong.MaxValue ? ulong.MaxValue : (ulong)rate;
        if (hole < 0 || pattern.Length > 60 || !NiceCurrencyFormat.TryFormat(whole, shown[hole..], out int digits))
        {
            incomeTxt.text = NiceCurrencyFormat.GetValue(whole, 2);
            return;
        }

        pattern.AsSpan(0, hole).CopyTo(shown);
        ReadOnlySpan<char> after = pattern.AsSpan(hole + 3);
        after.CopyTo(shown[(hole + digits)..]);
        incomeTxt.SetText(shown[..(hole + digits + after.Length)]);
    }

    public void RenderCoins()
    {
        if (coinsTxt is not null && Game is GameManager game)
        {
            NiceCurrencyFormat.Show(coinsTxt, game.softCurrency);
        }
    }

    public void RenderDiamonds()
    {
        if (diamondsTxt is not null && Game is GameManager game)
        {
            NiceCurrencyFormat.Show(diamondsTxt, game.progress.diamonds);
        }
    }

    public void RenderLevel()
    {
        if (levelTxt is not null && Game is GameManager game)
        {
            // "Player level N": the sum of the location levels, said as such (it is not the workshop's own level).
            // Written into the label's kept characters: a level-up makes no new text.
            string caption = Localization.Get("PlayerLevel");
            Span<char> shown = stackalloc char[80];
            int at = Math.Min(caption.Length, 60);
            caption.AsSpan(0, at).CopyTo(shown);
            shown[at++] = ' ';
            game.level.TryFormat(shown[at..], out int digits, default, CultureInfo.InvariantCulture);
            levelTxt.SetText(shown[..(at + digits)]);
        }
    }

    /// <summary>
    /// Fills the bar with the current location's progress towards its next level. A level the ladder has no row
    /// for (past its end, where progress stops) leaves the bar as it is.
    /// </summary>
    public void RenderProgressBar()
    {
        if (progressBar is null || Game is not GameManager game)
        {
            return;
        }

        GlobalSettings? table = settings ?? game.GetGlobalSettings();
        LocationData location = game.currentLocationData;
        // A plain loop: the bar is refreshed on every placed part.
        LevelParameters? row = null;
        List<LevelParameters>? levels = table?.levels;
        for (int i = 0; levels is not null && i < levels.Count; i++)
        {
            if (levels[i].level == location.locationLevel)
            {
                row = levels[i];
                break;
            }
        }

        if (row is null)
        {
            return;
        }

        progressBar.fillAmount = (float)location.locationLevelProgress / row.pointsToLevelUp;
    }

    public void LocationSwitched()
    {
        RenderCoins();
        RenderDiamonds();
        RenderProgressBar();
        RenderLevel();
    }

    /// <summary>Shows the wiggling level-up button and reports the new player and location levels.</summary>
    public void LevelUp()
    {
        if (lvlUpBtn is not null)
        {
            lvlUpBtn.gameObject.SetActive(true);

            // Further levels before a tap keep the one button and its running cycle rather than stacking cycles.
            if (lvlUpBtn.GetComponent<ButtonWiggleAnimation>() is ButtonWiggleAnimation wiggle && !wiggle.animationStarted)
            {
                wiggle.StartAnimation();
            }
        }

        if (Game is not GameManager game)
        {
            return;
        }

        int world = SceneManager.GetActiveScene().buildIndex - 1;
        Ports.SendEvent("PlayerLevelUp_Global_Level" + game.level.ToString(CultureInfo.InvariantCulture));
        Ports.SendEvent("PlayerLevelUp_World" + world.ToString(CultureInfo.InvariantCulture)
            + "_Level" + game.currentLocationData.locationLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void Settings() => EventManager.Trigger(EventKind.OPEN_SETTINGS_MENU);

    public void LevelUpButtonPressed()
    {
        if (lvlUpBtn is not null)
        {
            lvlUpBtn.GetComponent<ButtonWiggleAnimation>()?.StopAnimation();
            lvlUpBtn.gameObject.SetActive(false);
        }

        EventManager.Trigger(EventKind.OPEN_LEVEL_UP);
    }

    private static GameManager? Game => GameManager.Instance.IsAlive() && GameManager.Instance.progress is not null ? GameManager.Instance : null;

}
