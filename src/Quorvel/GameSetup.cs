using Quorvel.Engine;
using Quorvel.Scenes;

namespace Quorvel;

/// <summary>What every host (the window, the tests, the benchmarks) does before the first scene: resources and scenes.</summary>
public static class GameSetup
{
    public const string DefaultScene = GameSceneBuilder.SceneName;

    public static void Configure(Runtime rt)
    {
        rt.resources.AddAssembly(typeof(GameSetup).Assembly, "Quorvel.Resources.");
        rt.scenes.Register(GameSceneBuilder.SceneName, GameSceneBuilder.Build);
        DemoScene.Register(rt.scenes);
    }
}
