using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Progression;

/// <summary>
/// Announces a new car model when a workers upgrade opens a new garage: the first model at 17 workers, the
/// second at 33 (the counts at which the workshop starts building them).
/// </summary>
public sealed class NewCarMenu : Component
{
    /// <summary>Worker counts that bring a new car model, in the order of <see cref="carNames"/>.</summary>
    public static readonly int[] NewCarWorkerCounts = [17, 33];

    public GameObject? panel;
    public Button? closePanel;
    public Image? carPreviewImage;
    public Text? carNameTxt;

    /// <summary>Picture keys of the two models.</summary>
    public List<string> carPreviews = new();

    /// <summary>Text keys of the models' names, by model.</summary>
    public List<string> carNames = new();

    /// <summary>Body colours of the previews, by model; a missing entry keeps the picture's colour.</summary>
    public List<Color> carColors = new();

    public string openPanelSfx = "newcar_unlock";

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.UPGRADE_WORKERS, RequestPanel);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        closePanel?.onClick.AddListener(ClosePanel);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        closePanel?.onClick.RemoveAllListeners();
    }

    /// <summary>Asks for the new car's panel after a workers upgrade; it opens by itself when its turn comes.</summary>
    public void RequestPanel() => SelfOpeningPanels.Request(panel, OpenPanel);

    public void OpenPanel()
    {
        if (!GameManager.Instance.IsAlive() || GameManager.Instance.progress is null)
        {
            return;
        }

        GameManager game = GameManager.Instance;
        if (game.currentLocationNumber >= game.GetGlobalSettings().locations.Count)
        {
            return;
        }

        int workersLevel = game.currentLocationData.workersLevel;
        WorkersParameters? row = game.GetCurrentLocationSettings().workersLevels.Find(r => r.level == workersLevel);
        int index = row is null ? -1 : Array.IndexOf(NewCarWorkerCounts, row.workersAmount);
        if (index < 0)
        {
            return;
        }

        PanelMotion.Open(panel);
        if (carPreviewImage is not null && index < carPreviews.Count)
        {
            carPreviewImage.sprite = carPreviews[index];
            if (index < carColors.Count)
            {
                carPreviewImage.color = carColors[index];
            }
        }

        if (carNameTxt is not null && index < carNames.Count)
        {
            carNameTxt.text = Localization.Get(carNames[index]);
        }

        Ports.PlaySfx(openPanelSfx);
    }

    public void ClosePanel() => PanelMotion.Close(panel);
}
