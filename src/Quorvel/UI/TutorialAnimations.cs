/*
 * Drives a tutorial made of one frame and six pages, in answer to events of the UI animation hub.
 * Each page event ends in ShowOnly, which switches one page on and the other five off, so no page
 * has to know which one came before. Only the first page also opens the frame, so a tutorial has
 * to begin there; closing hides the pages and the frame together.
 */
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>Shows the six tutorial pages one at a time inside the tutorial frame.</summary>
public sealed class TutorialAnimations : Component
{
    public UIAnimationsMaster? uiAnimationsMaster;
    public SoundMaster? soundMaster;
    public GameObject? tutorialMain;
    public GameObject? tutorial1, tutorial2, tutorial3, tutorial4, tutorial5, tutorial6;

    protected override void OnEnable()
    {
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        soundMaster = ReferencesMaster.soundMaster;
        if (uiAnimationsMaster == null) return;
        uiAnimationsMaster.LoadTutorialPanelOne += LoadTutorialOne;
        uiAnimationsMaster.LoadTutorialPanelTwo += LoadTutorialTwo;
        uiAnimationsMaster.LoadTutorialPanelThree += LoadTutorialThree;
        uiAnimationsMaster.LoadTutorialPanelFour += LoadTutorialFour;
        uiAnimationsMaster.LoadTutorialPanelFive += LoadTutorialFive;
        uiAnimationsMaster.LoadTutorialPanelSix += LoadTutorialSix;
        uiAnimationsMaster.TutorialCloseButtonLoadHome += CloseTutorial;
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the hub stored by OnEnable, not from the current reference, so the
        // handlers leave the same object they joined.
        if (uiAnimationsMaster == null) return;
        uiAnimationsMaster.LoadTutorialPanelOne -= LoadTutorialOne;
        uiAnimationsMaster.LoadTutorialPanelTwo -= LoadTutorialTwo;
        uiAnimationsMaster.LoadTutorialPanelThree -= LoadTutorialThree;
        uiAnimationsMaster.LoadTutorialPanelFour -= LoadTutorialFour;
        uiAnimationsMaster.LoadTutorialPanelFive -= LoadTutorialFive;
        uiAnimationsMaster.LoadTutorialPanelSix -= LoadTutorialSix;
        uiAnimationsMaster.TutorialCloseButtonLoadHome -= CloseTutorial;
    }

    /// <summary>
    /// Position in this array is the page index passed to ShowOnly, so page three is index 2. The
    /// array is built anew on each read and may hold nulls for pages that are not assigned.
    /// </summary>
    private GameObject?[] Pages => new[] { tutorial1, tutorial2, tutorial3, tutorial4, tutorial5, tutorial6 };

    public void LoadTutorialOne()
    {
        tutorialMain?.SetActive(true);
        ShowOnly(0);
    }

    public void LoadTutorialTwo() => ShowOnly(1);
    public void LoadTutorialThree() => ShowOnly(2);
    public void LoadTutorialFour() => ShowOnly(3);
    public void LoadTutorialFive() => ShowOnly(4);
    public void LoadTutorialSix() => ShowOnly(5);

    private void ShowOnly(int index)
    {
        var pages = Pages;
        // An index outside 0 to 5 would match no page and hide them all.
        for (var i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == index);
    }

    public void CloseTutorial()
    {
        foreach (var p in Pages) p?.SetActive(false);
        tutorialMain?.SetActive(false);
        soundMaster.Live()?.PlaySelectSound();
    }
}
