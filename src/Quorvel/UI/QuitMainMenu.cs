using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>A plain quit question on the back key, for a scene without the full back-key chain.</summary>
public sealed class QuitMainMenu : Component
{
    public GameObject? quitGameGUIPanel;
    /// <summary>True while the question is shown.</summary>
    public bool isPaused;
    /// <summary>A panel over the scene that the back key closes before it asks anything.</summary>
    public GameObject? closesFirst;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Input.BackKey)) return;
        if (closesFirst != null && closesFirst.activeSelf) closesFirst.SetActive(false);
        else ConfirmQuitPanel();
    }

    public void ConfirmQuitPanel()
    {
        isPaused = !isPaused;
        quitGameGUIPanel?.SetActive(isPaused);
    }

    public void QuitGame() => Application.Quit();
}
