using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Progression;

/// <summary>
/// Tells the player, without stopping the game, that the progress cannot be saved, why, and in which folder;
/// it goes away by itself once a save gets through (every save moment tries again, the progress meanwhile
/// stays in memory).
/// </summary>
public sealed class SaveProblemBanner : Component
{
    /// <summary>The strip shown while saving fails.</summary>
    public GameObject? strip;

    /// <summary>The sentence on it.</summary>
    public Text? message;

    private string? _shown;

    /// <summary>The banner's sentence for <paramref name="problem"/> in <paramref name="folder"/>.</summary>
    public static string Sentence(string problem, string folder) =>
        Localization.Get("SaveProblem", problem.TrimEnd('.'), folder);

    protected override void Update()
    {
        GameManager? game = GameManager.Instance;
        string? problem = game.IsAlive() ? game.saveProblem : null;
        if (problem == _shown)
        {
            return;
        }

        _shown = problem;
        if (message is not null && problem is not null)
        {
            message.text = Sentence(problem, Application.persistentDataPath);
        }

        strip?.SetActive(problem is not null);
    }
}
