using System.Globalization;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Rules;

namespace Quorvel.Online;

/// <summary>The daily challenge card of the menu: today's date, whether the record try is used, the day's result,
/// a button that starts the day's run (practice after the first try) and one that copies the result.</summary>
public sealed class DailyPanel : Component
{
    public GameObject? panel;
    public Label? dateText, statusText, playText, note;
    /// <summary>The board view that shows the day's board over this card.</summary>
    public Firebase_ViewLeaderboard? board;

    /// <summary>The day shown and what the store said of it; null until the store answered.</summary>
    public DateOnly day { get; private set; }
    public bool? started { get; private set; }
    public DailyResult? recorded { get; private set; }

    public bool shown => panel.Live() is { activeInHierarchy: true };

    // Back in the menu, no daily run is under way any more.
    protected override void OnEnable() => DailyChallenge.state.running = false;

    public void Open()
    {
        if (panel == null) return;
        panel.SetActive(true);
        if (note != null) note.text = "";
        _ = Refresh();
    }

    public void Close()
    {
        CloseBoard();
        panel.Live()?.SetActive(false);
    }

    public bool boardShown => board.Live() is { dailyShown: true };

    public void OpenBoard() => _ = board.Live()?.ShowDaily(DailyChallenge.TodayUtc());

    public void CloseBoard()
    {
        if (boardShown) board!.CloseDaily();
    }

    /// <summary>The back key: the day's board first, then the card.</summary>
    public void Back()
    {
        if (boardShown) CloseBoard();
        else Close();
    }

    /// <summary>The card says the store cannot be read now; what it shows is what this computer knows.</summary>
    public bool offline { get; private set; }

    /// <summary>A press of PLAY under way: the store is being asked whether this is today's first try.</summary>
    public bool starting { get; private set; }

    public const string AskingText = "Asking the game server...";
    public const string CannotStartText = "The run could not start. Try again.";

    public async Task Refresh()
    {
        day = DailyChallenge.TodayUtc();
        started = null;
        recorded = null;
        offline = false;
        Show();
        // Opened while the cloud still starts: what it will say is not known yet.
        if (!Firebase_Config.startup.IsCompleted)
        {
            await Firebase_Config.startup;
            if (!IsAlive) return;
        }
        var key = DayKey.Of(day);
        var cloud = DailyChallenge.CloudFor(out var user);
        if (cloud == null || CloudPresence.offline)
        {
            ShowKnownHere(key);
            return;
        }
        try
        {
            var (s, r) = await cloud.ReadDailyAsync(user, key);
            if (!IsAlive) return;
            // A try the store has not heard of yet still counts as used here.
            (started, recorded) = (s || DailyChallenge.UsedHere(key), r ?? WaitingResult(key));
        }
        catch (Exception e)
        {
            Log.Warning($"Today's daily challenge could not be read: {e.Message}");
            if (!IsAlive) return;
            ShowKnownHere(key);
            return;
        }
        Show();
    }

    /// <summary>What this computer knows of the day, while the store cannot say: a try begun in this game or waiting
    /// in the outbox, and its result.</summary>
    private void ShowKnownHere(string key)
    {
        offline = true;
        started = DailyChallenge.UsedHere(key);
        recorded = WaitingResult(key);
        Show();
    }

    private static DailyResult? WaitingResult(string key)
    {
        if (Firebase_DatabaseService.Outbox.DailyOf(key)?.result is { } waiting) return waiting;
        var s = DailyChallenge.state;
        return s.lastFinished is { } last && last.day == key && !s.lastFinishedWasPractice ? last : null;
    }

    private void Show()
    {
        if (dateText != null) dateText.text = day.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture);
        if (statusText != null)
            statusText.text = recorded is { } r ? $"Today's result: {r.score:N0} points, {r.words:N0} words. More tries today are practice."
                : started == true ? "You have used today's try. More tries today are practice."
                : "The same letters for every player today. Your first try counts.";
        if (playText != null) playText.text = starting ? "STARTING..." : started == true ? "PRACTICE" : "PLAY TODAY'S RUN";
        if (note != null && !starting) note.text = offline ? CloudPresence.OfflineText : "";
    }

    private (DailyResult result, bool practice)? ResultToCopy()
    {
        if (recorded is { } r) return (r, false);
        var s = DailyChallenge.state;
        return s.lastFinished is { } last && last.day == DayKey.Of(day) ? (last, s.lastFinishedWasPractice) : null;
    }

    /// <summary>
    /// Starts the day's run. The card stays open while the store is asked (within the store's own deadline), saying
    /// so, and closes as the run loads; a second press meanwhile does nothing, and a run that cannot start says why.
    /// </summary>
    public void Play()
    {
        if (starting) return;
        starting = true;
        _ = StartRun();
    }

    private async Task StartRun()
    {
        var asks = !offline && started != true && DailyChallenge.CloudFor(out _) != null;
        Show();
        if (note != null) note.text = asks ? AskingText : "";
        try
        {
            await DailyChallenge.StartAsync(LoadGame);
        }
        catch (Exception e)
        {
            Log.Warning($"The daily run could not start: {e.Message}");
            if (!IsAlive) return;
            starting = false;
            Show();
            if (note != null) note.text = CannotStartText;
        }
    }

    private void LoadGame()
    {
        if (ReferencesMaster.gameManagerMaster.Live() is not { } game)
            throw new InvalidOperationException("the menu has no game to start");
        Close();
        game.CallEventReloadScene();
    }

    /// <summary>SHARE: the day's picture saved (and copied where the desktop takes pictures), and the line copied.</summary>
    public void Copy()
    {
        if (ResultToCopy() is not { } c)
        {
            if (note != null) note.text = "Finish today's run first.";
            return;
        }
        // The line goes at once, as it always did; the picture follows when the place and streak are read.
        var copied = PlatformServices.clipboard.SetText(DailyChallenge.ShareText(c.result, c.practice));
        if (note != null) note.text = copied ? "Copied. Paste it anywhere to share." : "The clipboard would not take it.";
        if (sharing) return;
        sharing = true;
        _ = Share(c.result, c.practice);
    }

    private bool sharing;

    /// <summary>The last share's outcome, for what the card says.</summary>
    public UI.ShareOutcome? lastShare { get; private set; }

    private async Task Share(DailyResult result, bool practice)
    {
        try
        {
            var line = DailyChallenge.ShareText(result, practice);
            var (place, streak) = await SharedFigures.Read(practice ? null : result.day);
            if (!IsAlive) return;
            var facts = new UI.ShareFacts(result.score, result.words, SharedFigures.BucketsOf(result), PlatformServices.clock.GetLocalNow().DateTime,
                result.day, practice, place, streak);
            var outcome = lastShare = UI.ShareCard.Share(facts, line, ReferencesMaster.listOfAllValidWords, null);
            if (note != null)
                note.text = outcome.path != null ? outcome.message
                    : outcome.lineCopied ? "Copied. Paste it anywhere to share." : "The clipboard would not take it.";
        }
        finally { sharing = false; }
    }
}
