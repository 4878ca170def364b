/*
 * Holds the small animations of the menu and the play screen: bucket shakes, letter-by-letter
 * text, the timer wobble, sliding panels and the idle overlay. The components that depend on game
 * events copy their masters from ReferencesMaster in OnEnable, subscribe there and unsubscribe in
 * OnDisable, while the others run from Update and coroutines. BlackboardAnimations and
 * AnimatedText share the Reveal coroutine, which is steered through their own animating flag. The
 * Panels positions are read in opposite ways: for the booster bar endPos is the shown place, for
 * the mode-complete panels it is the hidden one.
 */
using System.Collections;
using System.Numerics;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.UI;

/// <summary>One bucket's rectangle and its particle effect.</summary>
[Serializable] public sealed class WordBuckets4Under { public RectTransform? bucket4Under; public ParticleBurst? FX; }
/// <summary>
/// This class and those below repeat the same pair under another field name and have no common
/// base, so callers take the two members apart and hand them to React.
/// </summary>
[Serializable] public sealed class WordBuckets5 { public RectTransform? bucket5; public ParticleBurst? FX; }
[Serializable] public sealed class WordBuckets6 { public RectTransform? bucket6; public ParticleBurst? FX; }
[Serializable] public sealed class WordBuckets7 { public RectTransform? bucket7; public ParticleBurst? FX; }
[Serializable] public sealed class WordBuckets8 { public RectTransform? bucket8; public ParticleBurst? FX; }
[Serializable] public sealed class WordBuckets9 { public RectTransform? bucket9; public ParticleBurst? FX; }
[Serializable] public sealed class WordBuckets10Plus { public RectTransform? bucket10Plus; public ParticleBurst? FX; }

/// <summary>Shakes the bucket that received a word and plays its sparkle.</summary>
public sealed class UIGameAnimations : Component
{
    /// <summary>
    /// Also the record of where the handlers were added: OnDisable removes them from this object.
    /// </summary>
    public UIAnimationsMaster? uiAnimationsMaster;
    /// <summary>
    /// This and the five settings below are passed to the shake as they stand and apply to all
    /// seven buckets.
    /// </summary>
    public float duration = 1f;
    public float strength = 3f;
    public int vibration = 7;
    public float randomness = 1f;
    public bool snapping = true;
    public bool fadeOut = true;
    public WordBuckets4Under wordBucket4Under = new();
    public WordBuckets5 wordBuckets5 = new();
    public WordBuckets6 wordBuckets6 = new();
    public WordBuckets7 wordBuckets7 = new();
    public WordBuckets8 wordBuckets8 = new();
    public WordBuckets9 wordBuckets9 = new();
    public WordBuckets10Plus wordBuckets10Plus = new();

    protected override void OnEnable()
    {
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        var u = uiAnimationsMaster;
        // Without a master nothing is subscribed, and the buckets react only if the public methods
        // are called directly.
        if (u == null) return;
        u.WordSubmittedBucket4Under += WordSubmittedBucket4Under;
        u.WordSubmittedBucket5 += WordSubmittedBucket5;
        u.WordSubmittedBucket6 += WordSubmittedBucket6;
        u.WordSubmittedBucket7 += WordSubmittedBucket7;
        u.WordSubmittedBucket8 += WordSubmittedBucket8;
        u.WordSubmittedBucket9 += WordSubmittedBucket9;
        u.WordSubmittedBucket10Plus += WordSubmittedBucket10Plus;
    }

    protected override void OnDisable()
    {
        // Uses the stored master and does not ask ReferencesMaster again, so the handlers come off
        // the object they were added to even if another master has been registered since. A
        // handler added here must be removed here too, or it would run twice after the next
        // enabling.
        var u = uiAnimationsMaster;
        if (u == null) return;
        u.WordSubmittedBucket4Under -= WordSubmittedBucket4Under;
        u.WordSubmittedBucket5 -= WordSubmittedBucket5;
        u.WordSubmittedBucket6 -= WordSubmittedBucket6;
        u.WordSubmittedBucket7 -= WordSubmittedBucket7;
        u.WordSubmittedBucket8 -= WordSubmittedBucket8;
        u.WordSubmittedBucket9 -= WordSubmittedBucket9;
        u.WordSubmittedBucket10Plus -= WordSubmittedBucket10Plus;
    }

    /// <summary>
    /// The rectangle and the effect are optional independently of each other: a bucket without an
    /// effect still shakes, and the other way round.
    /// </summary>
    private void React(RectTransform? bucket, ParticleBurst? fx)
    {
        bucket?.TweenShakePosition(duration, strength, vibration, randomness, snapping, fadeOut);
        fx?.Play();
    }

    /// <summary>
    /// The bucket and its effect are looked up when the event arrives, so replacing them at run
    /// time takes effect with the next word.
    /// </summary>
    public void WordSubmittedBucket4Under() => React(wordBucket4Under.bucket4Under, wordBucket4Under.FX);
    public void WordSubmittedBucket5() => React(wordBuckets5.bucket5, wordBuckets5.FX);
    public void WordSubmittedBucket6() => React(wordBuckets6.bucket6, wordBuckets6.FX);
    public void WordSubmittedBucket7() => React(wordBuckets7.bucket7, wordBuckets7.FX);
    public void WordSubmittedBucket8() => React(wordBuckets8.bucket8, wordBuckets8.FX);
    public void WordSubmittedBucket9() => React(wordBuckets9.bucket9, wordBuckets9.FX);
    public void WordSubmittedBucket10Plus() => React(wordBuckets10Plus.bucket10Plus, wordBuckets10Plus.FX);
}

/// <summary>Reveals a label one character at a time.</summary>
internal static class Reveal
{
    /// <summary>
    /// Speed and flag come in as functions because an iterator cannot take ref parameters. They are
    /// read again at every step, so the owner can change the pace or end the reveal while it runs.
    /// The animating flag must be true before the coroutine starts, or the loop body is not
    /// entered.
    /// </summary>
    public static IEnumerator Run(Label label, Func<float> revealSpeed, Func<bool> animating, Action stop)
    {
        label.ForceMeshUpdate();
        // Counted once, after the mesh update, for the text the label holds now. Text assigned
        // later during the run does not change the total, so a new text needs a new run.
        var total = label.characterCount;
        var counter = 0;
        while (animating())
        {
            // Counts from 0 to total and would then wrap to 0 if the flag were still set. With
            // three characters the values are 0, 1, 2, 3. The + 1 makes room for the full text and
            // also avoids a division by zero for an empty label.
            var visible = counter % (total + 1);
            label.maxVisibleCharacters = visible;
            // Stopping just clears the owner's flag. The loop still waits once more and ends at
            // the next check, so three characters take four waits. An empty label stops on its
            // first pass.
            if (visible >= total) stop();
            counter++;
            yield return new WaitForSeconds(revealSpeed());
        }
    }
}

/// <summary>The home screen's message board: the chosen message, revealed again every so often.</summary>
public sealed class BlackboardAnimations : Component
{
    public Label? blackboardText;
    /// <summary>
    /// Overwritten by ChooseMessage at every enabling, so the text to edit is one of the options
    /// below.
    /// </summary>
    public string textToDisplayOnHomeScreen = "";
    public string textOption0 = "How many words will you make today ?";
    public string textOption1 = "How many words will you make today ?";
    public string textOption2 = "How many words will you make today ?";
    public string textOption3 = "How many words will you make today ?";
    public string textOption4 = "How many words will you make today ?";
    /// <summary>
    /// Keep this well above the length of a reveal, since overlapping runs would share the
    /// animating flag. A text counted as 36 characters needs 37 waits of 0.05 seconds, about 1.85
    /// seconds against the 20 here.
    /// </summary>
    public float timeForNewMessage = 20f;
    public float timer;
    public float revealSpeed = 0.05f;
    public bool animating;
    /// <summary>
    /// Tells the first enabling, which comes before Start, from a later return to the tab.
    /// </summary>
    private bool _started;

    protected override void OnEnable()
    {
        // The choice is made on enabling and not in Update, so the periodic reveal repeats the
        // same message until the component is enabled again. On the first enabling the text is
        // merely chosen, and Start shows it.
        ChooseMessage();
        // Leaving the tab cuts a reveal short; coming back shows the message afresh rather than a part of it.
        if (_started)
        {
            timer = 0;
            ShowMessage();
        }
    }

    private void ChooseMessage()
    {
        var e = LoadPlayerData.enumForHomeScreenText;
        // Only the exact values 1 to 4 pick their own option. Anything else, such as 0, 5 or 2.5,
        // falls through to textOption0.
        textToDisplayOnHomeScreen = e switch
        {
            1f => textOption1,
            2f => textOption2,
            3f => textOption3,
            4f => textOption4,
            _ => textOption0,
        };
    }

    protected override void Start()
    {
        _started = true;
        animating = true;
        ShowMessage();
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        // The comparison is strict and the timer goes back to 0, so the time by which a frame
        // overshoots the limit is dropped and not carried into the next interval.
        if (timer > timeForNewMessage)
        {
            timer = 0;
            ShowMessage();
        }
    }

    private void ShowMessage()
    {
        if (blackboardText == null) return;
        blackboardText.text = "";
        blackboardText.text = textToDisplayOnHomeScreen;
        // The previous reveal cleared this flag when it finished, so it has to be set again before
        // the coroutine makes its first check.
        animating = true;
        StartCoroutine(Reveal.Run(blackboardText, () => revealSpeed, () => animating, () => animating = false));
    }
}

/// <summary>A label that reveals itself letter by letter, once or (for loading text) over and over.</summary>
public sealed class AnimatedText : Component
{
    public float revealSpeed = 0.05f;
    /// <summary>
    /// The animating flag keeps the current reveal going. The finishedOnce flag is the signal from
    /// Looping to Update that a round and its pause are over.
    /// </summary>
    public bool animating, finishedOnce;
    public Label? label;
    public bool isLoadingText;

    /// <summary>
    /// Prepares the label and the flag ahead of Start, which launches the reveal. Without a Label
    /// on the object, Start and Update both return early.
    /// </summary>
    protected override void Awake()
    {
        label = GetComponent<Label>();
        if (label != null)
        {
            label.enableWordWrapping = true;
            label.alignment = TextAnchor.UpperCenter;
        }
        animating = true;
    }

    protected override void Start()
    {
        if (label == null) return;
        // A plain label gets one reveal and does not set finishedOnce, so Update stays idle for
        // it. Loading text goes through Looping, which Update then restarts round after round.
        StartCoroutine(isLoadingText ? Looping() : Reveal.Run(label, () => revealSpeed, () => animating, () => animating = false));
    }

    protected override void Update()
    {
        if (!finishedOnce || label == null) return;
        // The finished reveal left this false, and the new round would end at once if it were not
        // set before the coroutine starts.
        animating = true;
        // Cleared in the same frame, otherwise every following frame would start another loop.
        finishedOnce = false;
        StartCoroutine(Looping());
    }

    /// <summary>
    /// One round: reveal, hold the full text for two seconds, then signal Update. Ten characters at
    /// 0.05 seconds take 11 waits, so a round lasts about 2.55 seconds. Both callers have already
    /// checked that the label is not null.
    /// </summary>
    private IEnumerator Looping()
    {
        yield return Reveal.Run(label!, () => revealSpeed, () => animating, () => animating = false);
        yield return new WaitForSeconds(2f);
        finishedOnce = true;
    }
}

/// <summary>A rotation wobble, there and back, when asked for.</summary>
public sealed class TimerAnimation : Component
{
    public RectTransform? rectTransformTarget;
    public float duration = 0.4f;
    public int vibrator = 8;
    public Vector3 punch = new(0, 0, 6);
    public float elasticity = 1f;
    /// <summary>
    /// Measured from the start of the first punch, not from its end. With 0.5 against a duration of
    /// 0.4 the first swing is over 0.1 seconds before the second begins; a value below duration
    /// would make them overlap.
    /// </summary>
    public float timeBetweenShake = 0.5f;
    /// <summary>
    /// A request set from outside. Update clears it when it starts the wobble, so setting it once
    /// gives one wobble.
    /// </summary>
    public bool startShake;

    /// <summary>
    /// Falls back to the component's own transform when no target was assigned.
    /// </summary>
    protected override void Start() => rectTransformTarget ??= transform;

    protected override void Update()
    {
        if (!startShake) return;
        startShake = false;
        StartCoroutine(Shake());
    }

    private IEnumerator Shake()
    {
        rectTransformTarget?.TweenPunchRotation(punch, duration, vibrator, elasticity);
        yield return new WaitForSeconds(timeBetweenShake);
        // The negated punch swings the other way, from (0, 0, 6) to (0, 0, -6). The target is
        // tested again because it may have changed during the wait.
        rectTransformTarget?.TweenPunchRotation(-punch, duration, vibrator, elasticity);
    }
}

/// <summary>Slides the booster bar in when a mode starts and out when it ends.</summary>
public sealed class BoostersAnimations : Component
{
    public UIAnimationsMaster? uiAnimationsMaster;
    /// <summary>endPos is shown, startPos hidden.</summary>
    public Panels boostersPanel = new();
    public float moveDuration = 2f;

    protected override void OnEnable()
    {
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        if (uiAnimationsMaster != null)
        {
            uiAnimationsMaster.LoadInBoosterAnimation += LoadInBoosterAnimation;
            uiAnimationsMaster.LoadOutBoosterAnimation += LoadOutBoosterAnimation;
        }
        // Puts the bar at its hidden place with zero duration, with or without a master, so that
        // the slide in Start has a distance to cover. On a later enabling Start does not run
        // again, and the bar stays hidden until LoadInBoosterAnimation is raised.
        boostersPanel.rectTransform?.TweenAnchorPos(boostersPanel.startPos, 0);
    }

    protected override void OnDisable()
    {
        if (uiAnimationsMaster == null) return;
        uiAnimationsMaster.LoadInBoosterAnimation -= LoadInBoosterAnimation;
        uiAnimationsMaster.LoadOutBoosterAnimation -= LoadOutBoosterAnimation;
    }

    protected override void Start() => LoadInBoosterAnimation();

    /// <summary>
    /// Slides from wherever the bar is at that moment, so it can also be called halfway through the
    /// opposite slide.
    /// </summary>
    public void LoadInBoosterAnimation() => boostersPanel.rectTransform?.TweenAnchorPos(boostersPanel.endPos, moveDuration);
    public void LoadOutBoosterAnimation() => boostersPanel.rectTransform?.TweenAnchorPos(boostersPanel.startPos, moveDuration);
}

/// <summary>The change-over between the play panels and the mode-complete panels.</summary>
public sealed class ModeCompleteUIAnimations : Component
{
    public GameManagerMaster? gameManagerMaster;
    public UIAnimationsMaster? uiAnimationsMaster;
    public SoundMaster? soundMaster;
    public float moveDuration = 0.6f;
    /// <summary>
    /// Half of moveDuration with these defaults, so the sound comes while the panel is still
    /// sliding in.
    /// </summary>
    public float soundDelay = 0.3f;
    /// <summary>For every panel here startPos is the shown position and endPos the hidden one.</summary>
    public Panels gamePanelTop = new(), gamePanelBottom = new();
    public Panels easyModeCompletePanel = new(), mediumModeCompletePanel = new(), hardModeCompletePanel = new();
    public Panels finalModeCompletePanel = new();

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        soundMaster = ReferencesMaster.soundMaster;
        // The two masters are tested separately, so if one is missing the events of the other are
        // still connected. OnDisable mirrors this split.
        if (gameManagerMaster != null)
        {
            gameManagerMaster.ModeEasyComplete += LoadEasyModeCompletePanel;
            gameManagerMaster.ModeMediumComplete += LoadMediumModeCompletePanel;
            gameManagerMaster.ModeHardComplete += LoadHardModeCompletePanel;
        }
        if (uiAnimationsMaster != null)
        {
            uiAnimationsMaster.LoadStartingPanels += LoadStartingPanels;
            uiAnimationsMaster.LoadGamePanelCloseAllLevelCompletePanels += LoadGamePanel;
            uiAnimationsMaster.LoadFinalModeCompletePanel += LoadFinalModeCompletePanel;
        }
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null)
        {
            gameManagerMaster.ModeEasyComplete -= LoadEasyModeCompletePanel;
            gameManagerMaster.ModeMediumComplete -= LoadMediumModeCompletePanel;
            gameManagerMaster.ModeHardComplete -= LoadHardModeCompletePanel;
        }
        if (uiAnimationsMaster != null)
        {
            uiAnimationsMaster.LoadStartingPanels -= LoadStartingPanels;
            uiAnimationsMaster.LoadGamePanelCloseAllLevelCompletePanels -= LoadGamePanel;
            uiAnimationsMaster.LoadFinalModeCompletePanel -= LoadFinalModeCompletePanel;
        }
    }

    /// <summary>
    /// A panel without a rectangle is skipped, so a scene may leave some of these panels
    /// unassigned.
    /// </summary>
    private void Move(Panels p, Vector2 to, float duration) => p.rectTransform?.TweenAnchorPos(to, duration);

    /// <summary>
    /// First jumps both play panels to their hidden places and then slides them in; without the
    /// jump, panels already in place would show no movement. The mode-complete panels are not
    /// placed here, so the scene must start them at endPos.
    /// </summary>
    public void LoadStartingPanels()
    {
        Move(gamePanelTop, gamePanelTop.endPos, 0);
        Move(gamePanelBottom, gamePanelBottom.endPos, 0);
        OpenGamePanels();
    }

    public void OpenGamePanels()
    {
        Move(gamePanelTop, gamePanelTop.startPos, moveDuration);
        Move(gamePanelBottom, gamePanelBottom.startPos, moveDuration);
    }

    public void CloseGamePanels()
    {
        Move(gamePanelTop, gamePanelTop.endPos, moveDuration);
        Move(gamePanelBottom, gamePanelBottom.endPos, moveDuration);
    }

    /// <summary>
    /// Common path of the three mode-complete events: the play panels leave while the given panel
    /// enters, and the sound follows on its own coroutine.
    /// </summary>
    private void LoadModePanel(Panels p)
    {
        CloseGamePanels();
        Move(p, p.startPos, moveDuration);
        StartCoroutine(PlayModeCompletedSound());
    }

    public void LoadEasyModeCompletePanel() => LoadModePanel(easyModeCompletePanel);
    public void LoadMediumModeCompletePanel() => LoadModePanel(mediumModeCompletePanel);
    public void LoadHardModeCompletePanel() => LoadModePanel(hardModeCompletePanel);

    private IEnumerator PlayModeCompletedSound()
    {
        yield return new WaitForSeconds(soundDelay);
        // The sound master is checked after the wait, so one that went away during the delay is
        // skipped.
        soundMaster.Live()?.PlayModeCompleteSound();
    }

    public void CloseEasyModeCompletePanel() { OpenGamePanels(); Move(easyModeCompletePanel, easyModeCompletePanel.endPos, moveDuration); }
    public void CloseMediumModeCompletePanel() { OpenGamePanels(); Move(mediumModeCompletePanel, mediumModeCompletePanel.endPos, moveDuration); }
    /// <summary>
    /// Unlike the two methods above, this does not bring the play panels back, because
    /// LoadFinalModeCompletePanel also uses it and needs them to stay out.
    /// </summary>
    public void CloseHardModeCompletePanel() => Move(hardModeCompletePanel, hardModeCompletePanel.endPos, moveDuration);

    /// <summary>
    /// Closes all three panels without asking which one was open; a hidden panel is simply sent to
    /// the place where it already is. The last call states the wanted result for the play panels
    /// whatever the close methods do.
    /// </summary>
    public void LoadGamePanel()
    {
        CloseEasyModeCompletePanel();
        CloseMediumModeCompletePanel();
        CloseHardModeCompletePanel();
        OpenGamePanels();
    }

    /// <summary>
    /// Replaces the hard-mode panel with the final one and sends the play panels out, so it also
    /// works if they were still showing. No method of this class moves the final panel back.
    /// </summary>
    public void LoadFinalModeCompletePanel()
    {
        CloseHardModeCompletePanel();
        CloseGamePanels();
        Move(finalModeCompletePanel, finalModeCompletePanel.startPos, moveDuration);
    }
}

/// <summary>An overlay offered when the screen has not been touched for a while.</summary>
public sealed class UIOverlayNotPlaying : Component
{
    public GameObject? overlayUI;
    public bool overlayOn;
    /// <summary>
    /// Seconds since the last touch, key press or open panel. It also restarts when the overlay
    /// appears.
    /// </summary>
    public float timerNoTouch;
    public float timeTillShowUI = 60f;
    public GameObject? levelComplete, pause, gameshop, camera;
    public GameObject? defaultCameraPosition;
    // On a desktop a key press is as much a sign of life as a touch.
    /// <summary>How far the camera may be from its default place and still count as there.</summary>
    public float cameraTolerance = 0.5f;

    protected override void Update()
    {
        // Here activeSelf is the panel's own flag, so a panel switched on under an inactive parent
        // also holds the count at zero. Unassigned panels count as closed.
        if (Input.touchCount > 0 || Input.anyKeyDown || (levelComplete?.activeSelf ?? false) || (pause?.activeSelf ?? false) || (gameshop?.activeSelf ?? false))
        {
            overlayOn = false;
            timerNoTouch = 0;
        }
        // Added after the reset, so a frame with input ends at one frame's time and not at exactly
        // 0.
        timerNoTouch += Time.deltaTime;
        if (timerNoTouch > timeTillShowUI)
        {
            var blocked = (levelComplete?.activeInHierarchy ?? false) || (pause?.activeInHierarchy ?? false) || (gameshop?.activeInHierarchy ?? false);
            // If either object is unassigned the camera counts as being home. Otherwise the
            // distance may be at most cameraTolerance, so with 0.5 a camera exactly 0.5 away still
            // passes.
            var cameraHome = camera == null || defaultCameraPosition == null
                || Vector3.Distance(camera.transform.position, defaultCameraPosition.transform.position) <= cameraTolerance;
            // When this fails the timer is not reset, so after the limit has passed with the
            // camera away, the overlay appears on the first frame the camera is back.
            if (!blocked && cameraHome)
            {
                timerNoTouch = 0;
                overlayUI?.SetActive(true);
                overlayOn = true;
            }
        }
        // Runs every frame, so input hides the overlay in the same frame that clears overlayOn. It
        // also means that activating overlayUI from elsewhere does not last unless overlayOn is
        // set as well.
        if (!overlayOn) overlayUI?.SetActive(false);
    }
}

/// <summary>Active while a mode-complete or final panel is up, so the idle reminder knows no clock is running.</summary>
public sealed class ModeCompleteMarker : Component
{
    public GameManagerMaster? gameManagerMaster;
    /// <summary>
    /// Its state is not set on enabling, so the scene decides whether it starts active.
    /// </summary>
    public GameObject? marker;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        // Without a master the marker keeps whatever state it has.
        if (gameManagerMaster == null) return;
        gameManagerMaster.ModeEasyComplete += Show;
        gameManagerMaster.ModeMediumComplete += Show;
        gameManagerMaster.ModeHardComplete += Show;
        // The start of a level is what ends the marker's active time. Since no event is hooked for
        // the final panel, the marker set by hard mode's completion simply stays on through it.
        gameManagerMaster.StartLevel += Hide;
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster == null) return;
        gameManagerMaster.ModeEasyComplete -= Show;
        gameManagerMaster.ModeMediumComplete -= Show;
        gameManagerMaster.ModeHardComplete -= Show;
        gameManagerMaster.StartLevel -= Hide;
    }

    private void Show() => marker?.SetActive(true);
    /// <summary>
    /// The parameter is there to fit the StartLevel event, and its value plays no part.
    /// </summary>
    private void Hide(int letters) => marker?.SetActive(false);
}
