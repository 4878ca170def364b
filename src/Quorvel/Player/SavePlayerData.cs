using Quorvel.Engine;
using Quorvel.Player.SaveFile;

namespace Quorvel.Player;

/// <summary>The one writer of the save file. Callers reach it through <see cref="instance"/>.</summary>
public class SavePlayerData : Component
{
    public static SavePlayerData? instance { get => Core.GameProcess.current.instances.savePlayerData; set => Core.GameProcess.current.instances.savePlayerData = value; }

    protected override void OnEnable()
    {
        if (instance == null || !instance.IsAlive)
        {
            instance = this;
            return;
        }
        if (instance != this) Destroy(gameObject);
    }

    /// <summary>Writes the whole player state to the save file, replacing the old one only once the new one is on disk.</summary>
    public void SaveData() => Save();

    /// <summary>The save itself; needs no writer instance.</summary>
    internal static bool Save()
    {
        if (!SaveFileStore.Write(LoadPlayerData.FilePath, LoadPlayerData.Capture())) return false;
        LoadPlayerData.stateNewerThanFile = false;
        if (SaveFileStore.lastWritten is { } bytes) Online.PlayerMove.Saved(bytes);
        return true;
    }
}
