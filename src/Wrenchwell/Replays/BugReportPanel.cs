using Wrenchwell.Content.Screens;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Replays;

/// <summary>
/// "Report a problem", opened from the settings: says what a report holds, writes one on a press and shows where it
/// went. F9 writes one from anywhere in the game and opens the panel with its path.
/// </summary>
public sealed class BugReportPanel : Component
{
    public GameObject? panel;
    public Button? openBtn;
    public Button? closeBtn;
    public Button? writeBtn;
    public Text? pathTxt;
    public string clickSound = "click";

    /// <summary>The window writes requested reports itself (with its picture); without one the panel writes them.</summary>
    public static bool hostWrites { get; set; }

    static BugReportPanel() => Runtime.RegisterStaticReset(static () => hostWrites = false);

    public bool isOpen => panel is not null && panel.activeSelf && panel.GetComponent<PanelMotion>() is not { closing: true };

    protected override void OnEnable()
    {
        openBtn?.onClick.AddListener(Open);
        closeBtn?.onClick.AddListener(Close);
        writeBtn?.onClick.AddListener(WriteReport);
        BugReport.written += Show;
    }

    protected override void OnDisable()
    {
        openBtn?.onClick.RemoveAllListeners();
        closeBtn?.onClick.RemoveAllListeners();
        writeBtn?.onClick.RemoveAllListeners();
        BugReport.written -= Show;
    }

    public void Open()
    {
        if (panel is not null && !isOpen)
        {
            Ports.PlaySfx(clickSound);
            if (pathTxt is not null)
            {
                pathTxt.text = BugReport.lastPath is string last ? Localization.Get("ReportWritten", last) : string.Empty;
            }

            PanelMotion.Open(panel);
        }
    }

    public void Close()
    {
        if (panel is not null && panel.activeSelf)
        {
            PanelMotion.Close(panel);
        }
    }

    public void WriteReport()
    {
        Ports.PlaySfx(clickSound);
        if (pathTxt is not null)
        {
            pathTxt.text = Localization.Get("ReportWriting");
        }

        BugReport.Request();
    }

    protected override void LateUpdate()
    {
        if (BugReport.requested && !hostWrites)
        {
            BugReport.Write(Application.persistentDataPath, null, "none (no window)", Screen.width, Screen.height);
        }
    }

    private void Show(string? path)
    {
        if (pathTxt is not null)
        {
            pathTxt.text = path is null ? Localization.Get("ReportFailed") : Localization.Get("ReportWritten", path);
        }

        if (panel is not null && !isOpen)
        {
            PanelMotion.Open(panel);
        }
    }
}
