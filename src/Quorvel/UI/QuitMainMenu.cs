using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>A plain quit question on the back key, for a scene without the full back-key chain.</summary>
public sealed class QuitMainMenu : Component
{
    public GameObject? quitGameGUIPanel;
    /// <summary>True while the question is shown.</summary>
    public bool isPaused;

    protected override void Update()
    {
        if (Input.GetKeyDown(Input.BackKey)) ConfirmQuitPanel();
    }

    public void ConfirmQuitPanel()
    {
        isPaused = !isPaused;
        quitGameGUIPanel?.SetActive(isPaused);
    }

    public void QuitGame() => Application.Quit();
}
