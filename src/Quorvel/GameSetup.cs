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

    /// <summary>
    /// Starts reading, on a worker thread, what <paramref name="startScene"/> needs as it opens (the word list of
    /// the game scene), so it is ready while the window is still being made. Null when there is nothing to read.
    /// </summary>
    public static Task<Words.WordDictionary?>? PrepareInBackground(string startScene)
    {
        if (startScene != GameSceneBuilder.SceneName) return null;
        // The scene's own load waits on the same cache's lock, so the list is read once either way.
        return Task.Run(() =>
        {
            try { return Words.WordDictionary.LoadCached(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception(e, "reading the word list ahead");
                return null;
            }
        });
    }
}
