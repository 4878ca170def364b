/*
 * Turns the word counts in CompletedWordsStore into a score for each mode, then into run totals
 * and player records. The hub raises one scoring event per mode; each goes through ScoreMode,
 * which differs only in the fields its callback writes to the run record. Easy mode has to be
 * scored first, because it clears the run's tally by length. FinalScore belongs after the modes:
 * it adds up what they wrote, raises any beaten records and saves.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Words;

/// <summary>One length bucket's share of a mode's score.</summary>
public sealed class scoreData
{
    public string name = "";
    /// <summary>The number of words in the bucket for the mode being scored.</summary>
    public int wordLength;
    /// <summary>
    /// Points for each word in the bucket; at 0 the bucket adds nothing to the score.
    /// </summary>
    public int scoreFactor;
    public int score;

    public scoreData() { }
    public scoreData(string name, int scoreFactor) { this.name = name; this.scoreFactor = scoreFactor; }
}

/// <summary>Scores each mode by its length buckets, adds up the run and keeps the player's records.</summary>
public sealed class ScoringSystemManager : Component
{
    public GameManagerMaster? gameManagerMaster;
    public SDKMaster? sdkMaster;
    /// <summary>
    /// Matched by index with the counts in ScoreMode: 0 is four letters and under, 1 to 5 are
    /// lengths 5 to 9, and 6 is ten and over. A change of order here must be made there too.
    /// </summary>
    public scoreData[] scoreData = Enumerable.Range(0, 7).Select(_ => new scoreData()).ToArray();
    public int totalScore;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        sdkMaster = ReferencesMaster.sdkMaster;
        if (gameManagerMaster != null)
        {
            gameManagerMaster.ScoreForEasyMode += ScoreForEasyMode;
            gameManagerMaster.ScoreForMediumMode += ScoreForMediumMode;
            gameManagerMaster.ScoreForHardMode += ScoreForHardMode;
            gameManagerMaster.FinalScore += FinalScore;
        }
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null)
        {
            gameManagerMaster.ScoreForEasyMode -= ScoreForEasyMode;
            gameManagerMaster.ScoreForMediumMode -= ScoreForMediumMode;
            gameManagerMaster.ScoreForHardMode -= ScoreForHardMode;
            gameManagerMaster.FinalScore -= FinalScore;
        }
    }

    public void ScoreForEasyMode()
    {
        // The tally gathers all modes of a run, so it is emptied only here; clearing it in a later
        // mode would lose the earlier counts.
        Array.Clear(ReferencesMaster.runWordsByLength);
        ScoreMode((d, s, w) => { d.scoreForEasyMode = s; d.wordsEasyMode = w; });
    }

    public void ScoreForMediumMode() => ScoreMode((d, s, w) => { d.scoreForMediumMode = s; d.wordsMediumMode = w; });
    public void ScoreForHardMode() => ScoreMode((d, s, w) => { d.scoreForHardMode = s; d.wordsHardMode = w; });

    private void ScoreMode(Action<GameControllerData, int, int> write)
    {
        var store = CompletedWordsStore.instance;
        // Without a store each count is 0, so the mode is still written, with score 0 and no
        // words.
        int[] counts = store == null ? new int[7] : new[]
        {
            store.lengthBucket4Under, store.lengthBucket5, store.lengthBucket6, store.lengthBucket7,
            store.lengthBucket8, store.lengthBucket9, store.lengthBucket10Plus,
        };
        for (var i = 0; i < scoreData.Length && i < counts.Length; i++)
        {
            scoreData[i].wordLength = counts[i];
            ReferencesMaster.runWordsByLength[i] += counts[i];
            // Three words at factor 5 give 15 and two at factor 10 give 20, so totalScore reaches
            // 35.
            scoreData[i].score = scoreData[i].wordLength * scoreData[i].scoreFactor;
            totalScore += scoreData[i].score;
        }
        // Written before the refresh event, so its handlers find the new score in the run record.
        write(ReferencesMaster.gameControllerData, totalScore, store?.countTotalWords ?? 0);
        gameManagerMaster.Live()?.CallEventRefreshUI();
        // Cleared only after the refresh, while handlers could still read the buckets. Without
        // this, totalScore would carry into the next mode and FinalScore would count the same
        // points twice.
        foreach (var e in scoreData) { e.score = 0; e.wordLength = 0; }
        totalScore = 0;
        store?.ResetWords();
    }

    /// <summary>
    /// Sums are rebuilt from the run record instead of added on, so a second call gives the same
    /// totals.
    /// </summary>
    public void FinalScore()
    {
        var d = ReferencesMaster.gameControllerData;
        d.totalScore = d.scoreForEasyMode + d.scoreForMediumMode + d.scoreForHardMode;
        d.totalWords = d.wordsEasyMode + d.wordsMediumMode + d.wordsHardMode;
        ReferencesMaster.score = d.totalScore;
        ReferencesMaster.words = d.totalWords;
        LoadPlayerData.firebaseTotalWordsEntered = ReferencesMaster.words;
        LoadPlayerData.firebaseTotalScore = ReferencesMaster.score;
        LoadPlayerData.firebaseLongestWordInGame = ReferencesMaster.longestWord;

        var sdk = sdkMaster.Live();
        // The comparison is strict: equalling a record neither changes it nor posts it. The new
        // value is stored before the event, so handlers already see it. The next two records
        // follow the same rule.
        if (LoadPlayerData.highScore < ReferencesMaster.score)
        {
            LoadPlayerData.highScore = ReferencesMaster.score;
            sdk?.CallEventPostToLeaderboardHighScore();
        }
        if (LoadPlayerData.highWords < ReferencesMaster.words)
        {
            LoadPlayerData.highWords = ReferencesMaster.words;
            sdk?.CallEventPostToLeaderboardHighWords();
        }
        if (LoadPlayerData.highLongestWord < ReferencesMaster.longestWord)
        {
            LoadPlayerData.highLongestWord = ReferencesMaster.longestWord;
            sdk?.CallEventPostToLeaderboardLongestWord();
        }
        gameManagerMaster.Live()?.CallEventWelcomeAchievement();
        gameManagerMaster.Live()?.CallEventScoreAchievement();
        // Saving follows the records and both achievement events, so what they changed beforehand
        // can be part of the save.
        SavePlayerData.instance.Live()?.SaveData();
        gameManagerMaster.Live()?.CallEventRefreshUI();
    }
}
