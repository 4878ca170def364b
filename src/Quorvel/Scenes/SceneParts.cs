using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Scenes;

/// <summary>Pieces every scene has: the player state and the hub objects the registry finds by tag.</summary>
public static class SceneParts
{
    /// <summary>The player state: read when it becomes active, first-start values, the one writer and its failure
    /// notice, and the saved sound switches put into effect. Activated right after the registry.</summary>
    public static GameObject AddPlayerState(Scene scene)
    {
        scene.activationOrder.Add(typeof(LoadPlayerData));
        scene.activationOrder.Add(typeof(SetData));
        scene.activationOrder.Add(typeof(SavePlayerData));
        scene.activationOrder.Add(typeof(Audio.SavedSoundSwitches));
        var state = new GameObject("PlayerState");
        state.AddComponent<LoadPlayerData>();
        state.AddComponent<SetData>();
        state.AddComponent<SavePlayerData>();
        state.AddComponent<SaveProblemNotice>();
        state.AddComponent<Audio.SavedSoundSwitches>();
        // Subscribed before the first frame, when the app-opened event is raised.
        new GameObject("AnalyticsReporter").AddComponent<Services.AnalyticsReporter>();
        return state;
    }

    /// <summary>A hub on its own object, named after its type and tagged for the registry.</summary>
    public static T Hub<T>(string tag) where T : Component, new() =>
        new GameObject(typeof(T).Name) { tag = tag }.AddComponent<T>();
}
