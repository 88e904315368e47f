using Wrenchwell.Content.Scenes;
using Wrenchwell.Core;
using Wrenchwell.Core.Texts;
using Wrenchwell.Engine;

namespace Wrenchwell.Boot;

/// <summary>
/// Puts the game into a runtime. The scene flow is: the first scene (build index 0) creates the objects that
/// live for the whole run and its consent object loads the start-up scene (build index 1) at once; half a
/// second later the game manager enters the saved location in "GameScene". After a progress reset the game
/// starts afresh in "GameScenePyramid", built the same way.
/// </summary>
public static class GameBoot
{
    /// <summary>The first scene: the kept managers and the consent objects.</summary>
    public const string FirstSceneName = "Consent";

    /// <summary>The start-up scene, shown under the loading cover until the game scene loads.</summary>
    public const string StartupSceneName = "Startup";

    /// <summary>Build index of the game scene (analytics name worlds after it).</summary>
    public const int GameSceneBuildIndex = 2;

    /// <summary>Build index of the fresh-start game scene.</summary>
    public const int FreshStartSceneBuildIndex = 3;

    public static void Install(Runtime runtime) => Install(runtime, new GameBootOptions());

    public static void Install(Runtime runtime, GameBootOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        GameTexts.Install(options.ContentFolder);
        TextSize.Apply();
        SceneRegistry scenes = runtime.Scenes;
        scenes.Register(FirstSceneName, GameManager.FirstSceneBuildIndex, _ => KeptObjects.Build(options));
        scenes.Register(StartupSceneName, GameManager.StartupSceneBuildIndex, static _ => { });
        scenes.Register(GameManager.GameSceneName, GameSceneBuildIndex, GameSceneBuilder.Build);
        scenes.Register(GameManager.FreshStartSceneName, FreshStartSceneBuildIndex, GameSceneBuilder.Build);
    }

    /// <summary>Loads the first scene now; the rest of the start-up follows frame by frame.</summary>
    public static void Start(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.LoadNow(FirstSceneName);
    }
}
