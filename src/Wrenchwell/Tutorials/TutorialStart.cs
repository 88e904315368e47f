using Wrenchwell.Config;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Tutorials;

/// <summary>
/// Decides, in a game scene that opened on a brand-new game, which tutorial greets the player: the mechanic
/// tutorial when the configuration's <c>tutorial</c> value is on, the introductory one otherwise. The decision is
/// taken when the configuration is pushed into the scene (one second after the load, later while no configuration
/// has been applied). Until then the starter coins and the first-workers safety net wait, so that the tutorial
/// finds the empty purse it starts from; afterwards the starter coins are given unless the mechanic tutorial,
/// which gives its own coins for the first workers, is running. Without a configuration object the built-in
/// choice (the introductory tutorial) is taken one second after the load.
/// </summary>
public sealed class TutorialStart : Component, ITutorialChoice
{
    /// <summary>Seconds after the load at which the built-in choice is taken when there is no configuration object.</summary>
    public const float NoConfigurationDelay = 1f;

    /// <summary>Real seconds after which a choice that never came is taken as the built-in one.</summary>
    public const float GiveUpSeconds = 30f;

    private static TutorialStart? current;

    static TutorialStart() => Runtime.RegisterStaticReset(static () => current = null);

    /// <summary>The live scene opened on a brand-new game.</summary>
    public static bool FreshAtLoad => current.IsAlive() && current!.freshAtLoad;

    /// <summary>The starter coins and the first-workers safety net wait for the tutorial choice.</summary>
    public static bool HoldsStarterCoins => current.IsAlive() && current!.holding;

    public bool freshAtLoad;

    public bool holding;

    /// <summary>Whether a choice has been taken in this scene.</summary>
    public bool decided { get; private set; }

    private float _waited;

    protected override void Awake()
    {
        current = this;
        GameManager gm = GameManager.Instance;
        freshAtLoad = gm.IsAlive() && gm.progress is not null && StarterGift.IsFreshGame(gm);
        holding = freshAtLoad;
    }

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
        }
    }

    protected override void Start()
    {
        if (holding && FindObjectOfType<ConfigHandler>() is null)
        {
            Invoke(nameof(ChooseBuiltIn), NoConfigurationDelay);
        }
    }

    protected override void Update()
    {
        if (!holding || decided)
        {
            return;
        }

        _waited += Time.unscaledDeltaTime;
        if (_waited >= GiveUpSeconds)
        {
            Debug.LogWarning($"No tutorial choice came from the configuration within {GiveUpSeconds} s; the introductory tutorial starts.");
            ChooseTutorial(false);
        }
    }

    public void ChooseBuiltIn() => ChooseTutorial(false);

    /// <summary>The configuration's push: <paramref name="mechanic"/> is its <c>tutorial</c> value.</summary>
    public void ChooseTutorial(bool mechanic)
    {
        if (decided || !holding)
        {
            return;
        }

        decided = true;
        CancelInvoke(nameof(ChooseBuiltIn));
        if (mechanic && MechanicTutorial.Instance.IsAlive() && !MechanicTutorial.Instance!.tutorialEnabled)
        {
            MechanicTutorial.Instance.EnableTutorial();
        }

        bool mechanicRuns = MechanicTutorial.Instance.IsAlive() && MechanicTutorial.Instance!.IsRunning;
        if (!mechanicRuns && Tutorial.Instance.IsAlive())
        {
            Tutorial.Instance!.EnableTutorial();
        }

        holding = false;
        if (!mechanicRuns)
        {
            // The introductory tutorial earns nothing before it asks for the first workers: the starter coins pay them.
            FindObjectOfType<StarterGift>()?.Give();
            FindObjectOfType<FirstWorkersGuard>()?.Check();
        }
    }
}
