using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.Online;

/// <summary>What the results card can say of the run just played, against a server that deals and scores runs.</summary>
public enum RunVerdictStatus
{
    /// <summary>No server deals runs here (the embedded store): the card says nothing of it.</summary>
    None = 0,
    /// <summary>The server dealt no run in time: the run was played as always and stays on this computer.</summary>
    Offline = 1,
    /// <summary>The run is dealt and being played, or its result is on its way.</summary>
    Checking = 2,
    /// <summary>The result could not be sent; it waits in the outbox while its run id is valid.</summary>
    Waiting = 3,
    Verified = 4,
    Refused = 5,
}

/// <summary>The dealt run of this process: the deal asked for the next run, the run being played and what happened in it.</summary>
public sealed class DealtRunState
{
    /// <summary>The deal asked for the next run, until a run takes it; it never fails (null is no deal).</summary>
    internal Task<DealtRun?>? asked;
    internal string? askedDay;
    /// <summary>The deal of the run being played, or null for a run played without one.</summary>
    public DealtRun? deal;
    /// <summary>Each mode as played so far, in order.</summary>
    public readonly List<PlayedMode> modes = new();
    public RunVerdictStatus status;
    public VerifiedRunAnswer? verified;
    public string refusal = "";
    /// <summary>Seconds (unscaled) the easy mode's start waits for the deal; longer only where a test must have it.</summary>
    public float waitSeconds = DealtRuns.DefaultWaitSeconds;
    /// <summary>The id of the run whose result the card waits for.</summary>
    public string? pendingRunId;
}

/// <summary>
/// Runs dealt by a game server. The deal is asked for as a run is about to start (PLAY, PLAY AGAIN, a restart, the
/// daily challenge) and never waited on by a frame: the easy mode's start waits at most <see cref="DefaultWaitSeconds"/> for
/// it, and without a valid deal by then the run is played as always, offline, and says so on its results card.
/// A dealt run draws every mode's starting word from the deal's seed, plays with the deal's round length, and
/// records each accepted word and each booster at its time on the mode's clock; at its end what happened goes to
/// the outbox, which sends it to be scored, and the server's verdict is shown when it comes.
/// </summary>
public static class DealtRuns
{

    /// <summary>A deal over any sane connection takes well under a second; past this the player would notice the wait.</summary>
    public const float DefaultWaitSeconds = 3f;

    public const string OfflineText = "Played offline: this run is kept on this computer";
    public const string CheckingText = "Sending this run to the server to be checked\u2026";
    public const string WaitingText = "Not sent yet: this run goes to the server when it answers again.";
    public const string VerifiedText = "Checked by the server: this run is on the shared boards.";
    public const string VerifiedNoNameText = "Checked by the server: it goes on the shared boards once you choose a name.";
    public const string RefusedFormat = "Not on the shared boards: the server refused this run ({0}).";

    private static DealtRunState S => GameProcess.current.dealtRun;

    public static DealtRunState state => S;

    /// <summary>The cloud that deals runs, when the game is on one and signed in; null on the embedded store or before.</summary>
    private static IRunReferee? Referee(out string user)
    {
        var c = GameProcess.current.cloud;
        user = LoadPlayerData.userId ?? "";
        return c.firebaseCanBeUsed && user.Length > 0 && !CloudPresence.offline ? c.dbInstance as IRunReferee : null;
    }

    /// <summary>Whether the game is set up for a server that deals runs, reachable or not.</summary>
    public static bool onServer => (GameProcess.current.cloud.dbInstance ?? PlatformServices.cloud) is IRunReferee;

    /// <summary>Asks for the next run's deal, unless one is asked for already; <paramref name="day"/> for a daily run.</summary>
    public static Task<DealtRun?> Ask(string? day)
    {
        var s = S;
        if (s.asked != null && s.askedDay == day) return s.asked;
        s.askedDay = day;
        var referee = Referee(out var user);
        return s.asked = referee == null ? Task.FromResult<DealtRun?>(null) : Deal(referee, user, day);
    }

    /// <summary>Asks for the deal of the run this scene is starting, when nothing asked for one yet.</summary>
    public static void AskForThisRun()
    {
        var daily = DailyChallenge.state;
        var day = daily.running ? DayKey.Of(daily.day) : null;
        if (S.asked == null || S.askedDay != day) Ask(day);
    }

    private static async Task<DealtRun?> Deal(IRunReferee referee, string user, string? day)
    {
        try
        {
            var answer = await referee.DealRunAsync(user, day);
            return RunAnswers.Deal(answer, day, PlatformServices.clock.GetUtcNow().UtcDateTime, "The game server's deal");
        }
        catch (Exception e)
        {
            Log.Warning($"The game server dealt no run ({e.Message}); the run is played offline.");
            return null;
        }
    }

    /// <summary>Whether the easy mode's start should wait longer for the deal, <paramref name="waited"/> seconds in.</summary>
    public static bool StillDealing(float waited) => S.asked is { IsCompleted: false } && waited < S.waitSeconds;

    /// <summary>
    /// The run starts: it takes the deal that arrived, or none. A deal that comes later is let go (its id expires
    /// unused). On a server a run without a deal is an offline run.
    /// </summary>
    public static void BeginRun()
    {
        var s = S;
        var taken = s.asked is { IsCompletedSuccessfully: true } done ? done.Result : null;
        // A deal asked long ago and never played (a run chosen and left) may run out before its run could end.
        if (taken != null && taken.expiresUtc <= PlatformServices.clock.GetUtcNow().UtcDateTime.AddSeconds(
                RunShape.Modes.Sum(m => RunShape.StartDelaySeconds + RunShape.Rounds(m) * taken.timePerRound)))
        {
            Log.Warning($"The dealt run {taken.runId} expires before it could be played and sent; the run is played offline.");
            taken = null;
        }
        if (s.asked is { IsCompleted: false }) Log.Warning($"The game server's deal did not come within {s.waitSeconds:0.#} s; the run is played offline.");
        s.asked = null;
        s.askedDay = null;
        s.deal = taken;
        s.modes.Clear();
        s.verified = null;
        s.refusal = "";
        s.pendingRunId = null;
        s.status = taken != null ? RunVerdictStatus.Checking : onServer ? RunVerdictStatus.Offline : RunVerdictStatus.None;
        if (taken != null) Log.Info($"Playing the dealt run {taken.runId} ({taken.timePerRound:0.#} s a round).");
    }

    /// <summary>The seed of <paramref name="mode"/>'s starting word in the dealt run, or null for a run without a deal.</summary>
    internal static ulong? ModeSeed(string? mode, WordDictionary dictionary) =>
        S.deal is { } d && mode != null ? RunShape.ModeSeed(d.seed, d.day, mode, dictionary) : null;

    /// <summary>The round length of the run being played: the deal's, or the game's setting.</summary>
    public static float timePerRound => S.deal?.timePerRound ?? LoadPlayerData.timePerRound;

    /// <summary>A mode of the dealt run starts.</summary>
    internal static void StartMode(string mode)
    {
        if (S.deal == null) return;
        S.modes.Add(new PlayedMode(mode, new List<PlayedWord>(), new List<UsedBooster>()));
    }

    private static (PlayedMode mode, double t)? Now()
    {
        if (S.deal == null || S.modes.Count == 0) return null;
        var gc = ReferencesMaster.gameController.Live();
        if (gc == null || !gc.isActive || gc.CURRENT_MODE != S.modes[^1].mode) return null;
        return (S.modes[^1], Math.Round(gc.modeClock, 3));
    }

    /// <summary>An accepted word, at the mode's clock.</summary>
    internal static void Word(string word)
    {
        if (Now() is { } n && n.mode.words!.Count < BoardLimits.MostWordsInARun) n.mode.words.Add(new PlayedWord(word, n.t));
    }

    /// <summary>A booster used, at the mode's clock.</summary>
    internal static void Booster(string kind)
    {
        if (Now() is { } n && n.mode.boosters!.Count < BoardLimits.MostWordsInARun) n.mode.boosters.Add(new UsedBooster(kind, n.t));
    }

    /// <summary>The run has ended: a dealt run's result goes to the outbox, to be sent with the run's other pieces.</summary>
    internal static void FinishRun()
    {
        var s = S;
        if (s.deal is not { } deal) return;
        Firebase_DatabaseService.Outbox.AddRun(new WaitingRun(deal.runId, deal.expiresUtc, new RunPlayBody(s.modes.ToList())));
        s.deal = null;
        s.modes.Clear();
        s.pendingRunId = deal.runId;
    }

    /// <summary>The sends of the run's result are over for now: a result still waiting says so on the card.</summary>
    internal static void SendEnded()
    {
        var s = S;
        if (s.status == RunVerdictStatus.Checking && s.pendingRunId != null && Firebase_DatabaseService.Outbox.RunOf(s.pendingRunId) != null)
        {
            s.status = RunVerdictStatus.Waiting;
            ReferencesMaster.gameManagerMaster.Live()?.CallEventRefreshUI();
        }
    }

    /// <summary>The server's verdict on a run sent from the outbox; shown when it is the run on the card.</summary>
    internal static void Verdict(string runId, RunVerdictAnswer answer)
    {
        if (answer.verified is { } v) Log.Info($"The game server verified run {runId}: {v.score} points, {v.words} words, longest {v.longestWord}.");
        else Log.Warning($"The game server refused run {runId}: {answer.refusal}. It is not on the shared boards.");
        var s = S;
        if (s.pendingRunId != runId) return;
        s.verified = answer.verified;
        s.refusal = answer.refusal;
        s.status = answer.passed ? RunVerdictStatus.Verified : RunVerdictStatus.Refused;
        ReferencesMaster.gameManagerMaster.Live()?.CallEventRefreshUI();
    }

    /// <summary>The line the results card shows for the run, or empty.</summary>
    public static string Line() => S.status switch
    {
        RunVerdictStatus.Offline => OfflineText,
        RunVerdictStatus.Checking => CheckingText,
        RunVerdictStatus.Waiting => WaitingText,
        RunVerdictStatus.Verified => string.IsNullOrEmpty(LoadPlayerData.userName) ? VerifiedNoNameText : VerifiedText,
        RunVerdictStatus.Refused => RefusedFormat.Replace("{0}", Shortened(S.refusal), StringComparison.Ordinal),
        _ => "",
    };

    /// <summary>The most of a refusal's reason the card has room for; the log keeps it whole.</summary>
    public const int MostReasonOnCard = 70;

    /// <summary>A reason cut at a word to fit the card's three lines.</summary>
    public static string Shortened(string reason)
    {
        if (reason.Length <= MostReasonOnCard) return reason;
        var cut = reason.LastIndexOf(' ', MostReasonOnCard - 1);
        return reason[..(cut > MostReasonOnCard / 2 ? cut : MostReasonOnCard - 1)].TrimEnd(' ', ',', ';', ':') + "\u2026";
    }

    /// <summary>The figures the results card shows: the server's once it verified the run, else the run's own.</summary>
    public static (long score, long words, long longest) Shown(long score, long words, long longest) =>
        S.status == RunVerdictStatus.Verified && S.verified is { } v ? (v.score, v.words, v.longestWord) : (score, words, longest);
}

/// <summary>A dealt run's result not yet scored by the server: its id, until when the id is valid, and what happened.</summary>
internal sealed record WaitingRun(string runId, DateTime expiresUtc, RunPlayBody played);
