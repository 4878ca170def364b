/*
 * Builds the SHARE button and its result note on the results card, and runs the share itself.
 * BuildShare wires the widgets to a RunShare component, which remembers at Start what kind of run
 * this is. A tap goes through Share to ShareAsync, which gathers the figures, awaits
 * SharedFigures, hands everything to ShareCard and shows the outcome in place of the coins.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.UI;

namespace Quorvel.Scenes;

public sealed partial class GameSceneLayout
{
    /// <summary>The results card's row of coins and SHARE (card pixels from the card's top left).</summary>
    private static class ShareMetrics
    {
        /// <summary>
        /// Coins end at 60 + 470 = 530, and on the 940 wide card the button starts at 940 - 60 -
        /// 330 = 550.
        /// </summary>
        public const float CoinsLeft = 60, CoinsWidth = 470;
        public const float ButtonRight = 60, ButtonWidth = 330;
    }

    public RunShare runShare = null!;

    private void BuildShare(GameObject panel, GameObject coins)
    {
        var share = runShare = panel.AddComponent<RunShare>();
        var g = Ui.At(panel, "ShareRunButton", Ui.TopRight, new Vector2(-ShareMetrics.ButtonRight, -Metrics.CoinsEarnedTop), new Vector2(ShareMetrics.ButtonWidth, Metrics.CoinsEarnedHeight));
        var button = Ui.Button(g, Theme.Ink, "SHARE", TextSize.Label, Theme.Light, "pill");
        button.onClick.AddListener(share.Share);
        share.buttonText = g.GetComponentInChildren<Label>();
        share.coins = coins;
        // What became of the picture stands where the coins were: they were read by then.
        var note = share.note = Ui.Text(Ui.Node(coins.parent!, "ShareNote"), "", TextSize.Caption, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The note is a sibling of the coins with the same rectangle, so hiding the coins leaves
        // it visible.
        note.transform.Place(Ui.TopLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(ShareMetrics.CoinsLeft, -Metrics.CoinsEarnedTop), new Vector2(ShareMetrics.CoinsWidth, Metrics.CoinsEarnedHeight));
        note.enableWordWrapping = true; note.enableAutoSizing = true; note.fontSizeMin = TextSize.Tiny; note.fontSizeMax = TextSize.Caption;
        note.gameObject.SetActive(false);
    }
}

/// <summary>SHARE on the results card: a picture of the run saved and copied, and its line copied.</summary>
public sealed class RunShare : Component
{
    public Label? buttonText, note;
    public GameObject? coins;
    /// <summary>
    /// _practice and _day count only when _daily is set.
    /// </summary>
    private bool _daily, _practice, _sharing;
    private DateOnly _day;

    public ShareOutcome? lastShare { get; private set; }

    // The daily state says so only while the run lasts; the card is shown after it.
    protected override void Start()
    {
        var s = DailyChallenge.state;
        (_daily, _practice, _day) = (s.running, !s.forRecord, s.day);
    }

    public void Share()
    {
        // Taps during a running share are dropped; the finally block below lets the next one in.
        if (_sharing) return;
        _sharing = true;
        _ = ShareAsync();
    }

    private async Task ShareAsync()
    {
        try
        {
            if (buttonText != null) buttonText.text = "SAVING...";
            // Score, words and buckets are copied before the await, so picture and line use the
            // same figures.
            long score = ReferencesMaster.score, words = ReferencesMaster.words;
            var buckets = ReferencesMaster.runWordsByLength.ToArray();
            var day = _daily ? Rules.DayKey.Of(_day) : null;
            // Practice and ordinary runs pass null here instead of a day.
            var (place, streak) = await SharedFigures.Read(_daily && !_practice ? day : null);
            // The card may have gone during the await; finally still runs.
            if (!IsAlive) return;
            var now = PlatformServices.clock.GetLocalNow().DateTime;
            // One word scoring 1250 reads "1,250 points · 1 word"; invariant culture fixes the
            // separators.
            var line = day != null ? DailyChallenge.ShareText(new DailyResult(day, score, words), _practice)
                : string.Format(CultureInfo.InvariantCulture, "Quorvel run {0:yyyy-MM-dd}\n{1:N0} points · {2:N0} {3}", now, score, words, words == 1 ? "word" : "words");
            var secrets = ReferencesMaster.listOfAllValidWords.Append(ReferencesMaster.startingWord ?? "").Append(ReferencesMaster.HINTED_WORD ?? "");
            var outcome = lastShare = ShareCard.Share(new ShareFacts(score, words, buckets, now, day, _practice, place, streak), line, secrets, null);
            if (note != null)
            {
                note.text = outcome.message;
                note.gameObject.SetActive(true);
            }
            // Reached only if sharing didn't throw, so after a failure the coins stay.
            coins.Live()?.SetActive(false);
        }
        finally
        {
            _sharing = false;
            if (IsAlive && buttonText != null) buttonText.text = "SHARE";
        }
    }
}
