using Quorvel.Engine;
using Quorvel.Online;

namespace Quorvel.Scenes;

/// <summary>The online pieces of a scene: the cloud start-up (which runs once per process, in whichever scene
/// comes first) and, where runs are saved or shown, the history store.</summary>
public static class SceneOnline
{
    public static GameObject Add(bool historyStore)
    {
        var g = new GameObject("OnlineServices");
        g.AddComponent<Firebase_Config>();
        g.AddComponent<Firebase_Authentication>();
        g.AddComponent<RemoteConfig>().homeScreenTextOptions = MainMenuSceneBuilder.messageBoard.Length;
        g.AddComponent<FacebookConfig>();
        if (historyStore) g.AddComponent<Firebase_DatabaseService>();
        if (historyStore) g.AddComponent<Firebase_LeaderboardDatabaseService>();
        return g;
    }
}
