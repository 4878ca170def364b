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

    public async Task Refresh()
    {
        day = DailyChallenge.TodayUtc();
        started = null;
        recorded = null;
        Show();
        var cloud = DailyChallenge.CloudFor(out var user);
        if (cloud == null)
        {
            if (statusText != null) statusText.text = "Your tries cannot be kept on this computer right now, so today's run is practice.";
            return;
        }
        try
        {
            var (s, r) = await cloud.ReadDailyAsync(user, DayKey.Of(day));
            if (!IsAlive) return;
            (started, recorded) = (s, r);
        }
        catch (Exception e) when (e is CloudUnavailableException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
            Log.Warning($"Today's daily challenge could not be read: {e.Message}");
        }
        Show();
    }

    private void Show()
    {
        if (dateText != null) dateText.text = day.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture);
        if (statusText != null)
            statusText.text = recorded is { } r ? $"Today's result: {r.score:N0} points, {r.words:N0} words. More tries today are practice."
                : started == true ? "You have used today's try. More tries today are practice."
                : "The same letters for every player today. Your first try counts.";
        if (playText != null) playText.text = started == true ? "PRACTICE" : "PLAY TODAY'S RUN";
    }

    private (DailyResult result, bool practice)? ResultToCopy()
    {
        if (recorded is { } r) return (r, false);
        var s = DailyChallenge.state;
        return s.lastFinished is { } last && last.day == DayKey.Of(day) ? (last, s.lastFinishedWasPractice) : null;
    }

    public void Play()
    {
        Close();
        _ = DailyChallenge.StartAsync(LoadGame);
    }

    private static void LoadGame() => ReferencesMaster.gameManagerMaster.Live()?.CallEventReloadScene();

    public void Copy()
    {
        if (ResultToCopy() is not { } c)
        {
            if (note != null) note.text = "Finish today's run first.";
            return;
        }
        var copied = PlatformServices.clipboard.SetText(DailyChallenge.ShareText(c.result, c.practice));
        if (note != null) note.text = copied ? "Copied. Paste it anywhere to share." : "The clipboard would not take it.";
    }
}
