using Quorvel.Audio;
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>Opens and closes a settings panel, for buttons wired to it by hand.</summary>
public sealed class SettingsButton : Component
{
    public SoundMaster? soundMaster;
    public GameObject? settingsUIPanel;

    public void OpenSettingsGUI()
    {
        soundMaster.Live()?.PlayOpenButtonSound();
        settingsUIPanel?.SetActive(true);
    }

    public void CloseSettingsGUI()
    {
        soundMaster.Live()?.PlayCloseButtonSound();
        settingsUIPanel?.SetActive(false);
    }
}
