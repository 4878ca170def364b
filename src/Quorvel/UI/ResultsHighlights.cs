using System.Collections;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Words;

namespace Quorvel.UI;

/// <summary>
/// The end-of-run card's extras: the longest word itself beside its length, and a badge and fanfare when the run
/// set a record. A record is known by the leaderboard posts, which scoring raises only when a record is beaten.
/// </summary>
public sealed class ResultsHighlights : Component
{
    public Label? longestWordText;
    public GameObject? recordBadge;
    public Label? recordText;
    /// <summary>Seconds after the card starts to slide in before the fanfare.</summary>
    public float fanfareDelay = 0.6f;

    public bool newHighScore, newHighWords, newLongestWord;
    public bool anyRecord => newHighScore || newHighWords || newLongestWord;

    private GameManagerMaster? _gm;
    private SDKMaster? _sdk;
    private UIAnimationsMaster? _anim;

    protected override void OnEnable()
    {
        _gm = ReferencesMaster.gameManagerMaster;
        _sdk = ReferencesMaster.sdkMaster;
        _anim = ReferencesMaster.uiAnimationsMaster;
        if (_gm != null) { _gm.RefreshUI += Refresh; _gm.StartEasyMode += ForgetRecords; }
        if (_sdk != null)
        {
            _sdk.PostToLeaderboardHighScore += OnHighScore;
            _sdk.PostToLeaderboardHighWords += OnHighWords;
            _sdk.PostToLeaderboardLongestWord += OnLongestWord;
        }
        if (_anim != null) _anim.LoadFinalModeCompletePanel += OnCardShown;
    }

    protected override void OnDisable()
    {
        if (_gm != null) { _gm.RefreshUI -= Refresh; _gm.StartEasyMode -= ForgetRecords; }
        if (_sdk != null)
        {
            _sdk.PostToLeaderboardHighScore -= OnHighScore;
            _sdk.PostToLeaderboardHighWords -= OnHighWords;
            _sdk.PostToLeaderboardLongestWord -= OnLongestWord;
        }
        if (_anim != null) _anim.LoadFinalModeCompletePanel -= OnCardShown;
    }

    protected override void Start() => Refresh();

    private void OnHighScore() { newHighScore = true; Refresh(); }
    private void OnHighWords() { newHighWords = true; Refresh(); }
    private void OnLongestWord() { newLongestWord = true; Refresh(); }

    private void ForgetRecords() { newHighScore = newHighWords = newLongestWord = false; Refresh(); }

    /// <summary>The first of the run's longest accepted words, or null when none was accepted.</summary>
    public static string? LongestWord(IReadOnlyList<string>? words)
    {
        string? best = null;
        if (words != null) foreach (var w in words) if (best == null || w.Length > best.Length) best = w;
        return best;
    }

    public void Refresh()
    {
        var word = LongestWord(CompletedWordsStore.instance?.allValidWords);
        if (longestWordText != null) longestWordText.text = word ?? "\u2014";
        recordBadge?.SetActive(anyRecord);
        if (recordText != null && anyRecord)
        {
            var what = new List<string>();
            if (newHighScore) what.Add("SCORE");
            if (newHighWords) what.Add("WORDS");
            if (newLongestWord) what.Add("LONGEST WORD");
            recordText.text = (what.Count == 1 ? "NEW RECORD: " : "NEW RECORDS: ") + string.Join(", ", what);
        }
    }

    private void OnCardShown()
    {
        Refresh();
        if (anyRecord) StartCoroutine(Fanfare());
    }

    private IEnumerator Fanfare()
    {
        yield return new WaitForSeconds(fanfareDelay);
        SoundMaster.instance?.PlayVictorySound();
    }
}
