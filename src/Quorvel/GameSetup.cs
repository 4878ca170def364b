using Quorvel.Engine;
using Quorvel.Scenes;

namespace Quorvel;

/// <summary>What every host (the window, the tests, the benchmarks) does before the first scene: resources and scenes.</summary>
public static class GameSetup
{
    /// <summary>The app starts on the splash, which leads to the privacy notice or the menu.</summary>
    public const string DefaultScene = StartUpSceneBuilder.SceneName;

    public static void Configure(Runtime rt)
    {
        rt.resources.AddAssembly(typeof(GameSetup).Assembly, "Quorvel.Resources.");
        rt.scenes.Register(StartUpSceneBuilder.SceneName, StartUpSceneBuilder.Build);
        rt.scenes.Register(MainMenuSceneBuilder.SceneName, MainMenuSceneBuilder.Build);
        rt.scenes.Register(GameSceneBuilder.SceneName, GameSceneBuilder.Build);
    }
}
