using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Config;

/// <summary>A part of the configuration object that acts after each game scene (not the first two scenes) has loaded.</summary>
public abstract class GameSceneListener : Component
{
    private bool _listening;

    protected override void OnEnable()
    {
        SceneManager.sceneLoaded += OnSceneLoaded;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            _listening = false;
        }
    }

    /// <summary>A game scene has loaded.</summary>
    protected abstract void OnGameSceneLoaded(Scene scene);

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.buildIndex is not (GameManager.FirstSceneBuildIndex or GameManager.StartupSceneBuildIndex))
        {
            OnGameSceneLoaded(scene);
        }
    }
}
