using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Tutorials;

/// <summary>What both tutorials share: when one may start, what counts as a tap, and hiding the game's controls.</summary>
public static class TutorialSupport
{
    /// <summary>A game scene (not the consent or the start-up scene) is the active one.</summary>
    public static bool InGameScene()
    {
        int index = SceneManager.GetActiveScene().buildIndex;
        return index is not (GameManager.FirstSceneBuildIndex or GameManager.StartupSceneBuildIndex);
    }

    /// <summary>
    /// A tutorial may start: a game scene that opened on a brand-new game (<see cref="TutorialStart.FreshAtLoad"/>:
    /// one location, everything at its first level, nothing earned, no prestige) whose purse is still empty or holds
    /// only the starter coins the game gave.
    /// </summary>
    public static bool MayStart()
    {
        GameManager gm = GameManager.Instance;
        return InGameScene() && TutorialStart.FreshAtLoad && gm.IsAlive() && gm.progress is not null
            && StarterGift.PurseIsOnlyTheGift(gm) && gm.progress.locationProgressList.Count > 0 && gm.progress.locationProgressList[0].prestigesCount == 0;
    }

    /// <summary>Any key, mouse button or touch went down this frame.</summary>
    public static bool Tapped() => Input.anyKeyDown;

    /// <summary>A bubble or hint counts as shown while it is active in the scene.</summary>
    public static bool Shown(GameObject? o) => o.IsAlive() && o!.activeInHierarchy;

    public static void Show(GameObject? o)
    {
        if (o.IsAlive())
        {
            o!.SetActive(true);
        }
    }

    public static void Hide(GameObject? o)
    {
        if (o.IsAlive())
        {
            o!.SetActive(false);
        }
    }

    /// <summary>The first workers upgrade's price as the tutorials compare it: the ladder's first row, without the location's multiplier.</summary>
    public static bool CoinsReachFirstWorkers()
    {
        GameManager gm = GameManager.Instance;
        if (!gm.IsAlive() || gm.progress is null)
        {
            return false;
        }

        List<WorkersParameters> ladder = gm.GetCurrentLocationSettings().workersLevels;
        return ladder.Count > 0 && gm.softCurrency >= ladder[0].nextLevelPrice;
    }

    /// <summary>Sends a tutorial's analytics event.</summary>
    public static void Send(string name) => Ports.SendEvent(name);
}

/// <summary>
/// The controls a tutorial takes off the screen while it runs. Each keeps the state it had when it was hidden and
/// gets exactly that back at the end, so a control that its own screen keeps hidden (a developer tool, a button
/// whose moment has not come) stays hidden.
/// </summary>
public sealed class HiddenControls
{
    private readonly List<(GameObject Control, bool WasActive)> _hidden = new();

    public bool Hiding => _hidden.Count > 0;

    public void Hide(IEnumerable<GameObject?> controls)
    {
        foreach (GameObject? control in controls)
        {
            if (control.IsAlive() && !_hidden.Exists(h => h.Control == control))
            {
                _hidden.Add((control!, control!.activeSelf));
                control.SetActive(false);
            }
        }
    }

    /// <summary>Puts every hidden control back as it was.</summary>
    public void ShowAll()
    {
        foreach ((GameObject control, bool wasActive) in _hidden)
        {
            if (control.IsAlive())
            {
                control.SetActive(wasActive || control.activeSelf);
            }
        }

        _hidden.Clear();
    }

    /// <summary>Marks <paramref name="control"/> to come back shown at the end, whatever it was when hidden.</summary>
    public void ShowAtEnd(GameObject? control)
    {
        int i = _hidden.FindIndex(h => h.Control == control);
        if (i >= 0)
        {
            _hidden[i] = (_hidden[i].Control, true);
        }
    }
}
