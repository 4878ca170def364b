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
        AddResources(rt.resources);
        rt.scenes.Register(StartUpSceneBuilder.SceneName, StartUpSceneBuilder.Build);
        rt.scenes.Register(MainMenuSceneBuilder.SceneName, MainMenuSceneBuilder.Build);
        rt.scenes.Register(GameSceneBuilder.SceneName, GameSceneBuilder.Build);
    }

    /// <summary>The game's pictures, texts and sounds, and the rules' word list.</summary>
    public static void AddResources(ResourceStore store)
    {
        store.AddAssembly(typeof(GameSetup).Assembly, "Quorvel.Resources.");
        store.AddAssembly(typeof(Rules.WordDictionary).Assembly, "Quorvel.Rules.Resources.");
    }

    /// <summary>
    /// Starts reading, on a worker thread, what <paramref name="startScene"/> needs as it opens (the word list of
    /// the game scene), so it is ready while the window is still being made. Null when there is nothing to read.
    /// </summary>
    public static Task<Rules.WordDictionary?>? PrepareInBackground(string startScene)
    {
        if (startScene != GameSceneBuilder.SceneName) return null;
        // The scene's own load waits on the same cache's lock, so the list is read once either way.
        return Task.Run(() =>
        {
            try { return Words.WordListResource.LoadCached(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception(e, "reading the word list ahead");
                return null;
            }
        });
    }
}
