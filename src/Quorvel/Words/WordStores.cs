/*
 * Keeps two records that are filled through GameManagerMaster events: accepted words sorted by
 * length, and submitted texts in order of entry. CompletedWordsStore puts each accepted word in
 * one of seven buckets, raises that bucket's animation event, updates the gauges and then asks for
 * a UI refresh. Its bucket sizes and the longest word are worked out only when their own events
 * fire. LastEnteredWordStore answers with the newest text it holds. Both components subscribe in
 * OnEnable and unsubscribe in OnDisable, so they miss words sent while disabled.
 */
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.UI;
using Quorvel.Rules;

namespace Quorvel.Words;

/// <summary>The accepted words of the current mode in seven length buckets, their gauges, and the run's longest word.</summary>
public sealed class CompletedWordsStore : Component
{
    public GameManagerMaster? gameManagerMaster;
    public UIAnimationsMaster? uiAnimationsMaster;
    public SoundMaster? soundMaster;

    /// <summary>
    /// Returns a reference to a slot owned by the current GameProcess, so assigning to it writes to
    /// that process's slot and not to a static field.
    /// </summary>
    private static ref CompletedWordsStore? s_instance => ref Core.GameProcess.current.instances.completedWordsStore;
    public static CompletedWordsStore? instance { get => s_instance.Live(); set => s_instance = value; }

    public int countTotalWords;
    public List<string> validWordLength4Under = new(), validWordLength5 = new(), validWordLength6 = new(), validWordLength7 = new(),
        validWordLength8 = new(), validWordLength9 = new(), validWordLength10Plus = new();
    /// <summary>
    /// ResetWords does not clear this list, so FindLongestWord still counts words added before a
    /// reset.
    /// </summary>
    public List<string> allValidWords = new();
    /// <summary>
    /// Snapshots of the bucket list sizes; they lag behind the lists until
    /// CaluclateLengthOfEachValidWordBucket runs again.
    /// </summary>
    public int lengthBucket4Under, lengthBucket5, lengthBucket6, lengthBucket7, lengthBucket8, lengthBucket9, lengthBucket10Plus;
    /// <summary>
    /// Word counts at which a bucket's gauge moves; Gauge compares them by equality, so each must
    /// be a count the bucket really passes through.
    /// </summary>
    public int validWordsFor33pc = 3, validWordsFor66pc = 6, validWordsFor100pc = 9;
    public float fillBucket4Under, fillBucket5, fillBucket6, fillBucket7, fillBucket8, fillBucket9, fillBucket10Plus;

    protected override void OnEnable()
    {
        // A second store destroys its own object and returns before it subscribes, so no word is
        // counted twice.
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        soundMaster = ReferencesMaster.soundMaster;
        if (gameManagerMaster != null)
        {
            gameManagerMaster.AddValidWordToList += AddValidWordToList;
            gameManagerMaster.TotalCompletedWords += CaluclateLengthOfEachValidWordBucket;
            gameManagerMaster.FinalScore += FindLongestWord;
        }
    }

    protected override void OnDisable()
    {
        // Still null in a duplicate that left OnEnable early, which therefore has nothing to
        // unsubscribe.
        if (gameManagerMaster != null)
        {
            gameManagerMaster.AddValidWordToList -= AddValidWordToList;
            gameManagerMaster.TotalCompletedWords -= CaluclateLengthOfEachValidWordBucket;
            gameManagerMaster.FinalScore -= FindLongestWord;
        }
    }

    /// <summary>The seven bucket lists in bucket order.</summary>
    public List<string>[] Buckets => new[] { validWordLength4Under, validWordLength5, validWordLength6, validWordLength7, validWordLength8, validWordLength9, validWordLength10Plus };

    /// <summary>The bucket index (0 = 4Under … 6 = 10Plus) of a word of this length.</summary>
    public static int BucketOf(int length) => LengthBuckets.Of(length);

    /// <summary>
    /// Expects a word that is already checked and new: there is no test for duplicates here, and a
    /// repeat would raise the counts and gauges again.
    /// </summary>
    public void AddValidWordToList(string validWord)
    {
        allValidWords.Add(validWord);
        var anim = uiAnimationsMaster.Live();
        // The word joins its list before the gauges are computed from the list sizes. A
        // five-letter word has index 1 and goes to validWordLength5; index 6 falls to the default
        // case.
        switch (BucketOf(validWord.Length))
        {
            case 0: validWordLength4Under.Add(validWord); anim?.CallEventWordSubmittedBucket4Under(); break;
            case 1: validWordLength5.Add(validWord); anim?.CallEventWordSubmittedBucket5(); break;
            case 2: validWordLength6.Add(validWord); anim?.CallEventWordSubmittedBucket6(); break;
            case 3: validWordLength7.Add(validWord); anim?.CallEventWordSubmittedBucket7(); break;
            case 4: validWordLength8.Add(validWord); anim?.CallEventWordSubmittedBucket8(); break;
            case 5: validWordLength9.Add(validWord); anim?.CallEventWordSubmittedBucket9(); break;
            default: validWordLength10Plus.Add(validWord); anim?.CallEventWordSubmittedBucket10Plus(); break;
        }
        countTotalWords++;
        // Only one list has grown, but recomputing all seven is harmless because an unchanged
        // count gives the value the gauge already has.
        fillBucket4Under = Gauge(validWordLength4Under.Count, fillBucket4Under);
        fillBucket5 = Gauge(validWordLength5.Count, fillBucket5);
        fillBucket6 = Gauge(validWordLength6.Count, fillBucket6);
        fillBucket7 = Gauge(validWordLength7.Count, fillBucket7);
        fillBucket8 = Gauge(validWordLength8.Count, fillBucket8);
        fillBucket9 = Gauge(validWordLength9.Count, fillBucket9);
        fillBucket10Plus = Gauge(validWordLength10Plus.Count, fillBucket10Plus);
        gameManagerMaster.Live()?.CallEventRefreshUI();
    }

    /// <summary>
    /// Moves in steps and holds its value between them. With thresholds 3, 6 and 9, the third word
    /// gives 0.33, the fourth and fifth keep it, the sixth gives 0.66, the ninth gives 1 and later
    /// words stay at 1. This relies on words arriving one at a time, since a count that jumped from
    /// 2 to 4 would miss the first step.
    /// </summary>
    private float Gauge(int k, float current) =>
        k == validWordsFor33pc ? 0.33f : k == validWordsFor66pc ? 0.66f : k == validWordsFor100pc ? 1f : current;

    /// <summary>
    /// A new array of copied values in the same order as Buckets, so one index serves both; writing
    /// to it does not change the gauges.
    /// </summary>
    public float[] Fills => new[] { fillBucket4Under, fillBucket5, fillBucket6, fillBucket7, fillBucket8, fillBucket9, fillBucket10Plus };

    public void CaluclateLengthOfEachValidWordBucket()
    {
        lengthBucket4Under = validWordLength4Under.Count;
        lengthBucket5 = validWordLength5.Count;
        lengthBucket6 = validWordLength6.Count;
        lengthBucket7 = validWordLength7.Count;
        lengthBucket8 = validWordLength8.Count;
        lengthBucket9 = validWordLength9.Count;
        lengthBucket10Plus = validWordLength10Plus.Count;
    }

    /// <summary>
    /// Stores a length, not the word itself. The guard is needed because Max throws on an empty
    /// list; with no words, the previous longestWord stays.
    /// </summary>
    public void FindLongestWord()
    {
        if (allValidWords.Count > 0) ReferencesMaster.longestWord = allValidWords.Max(w => w.Length);
    }

    public void ResetWords()
    {
        // Buckets returns a new array, but its elements are the store's own lists, so clearing
        // them here empties the fields. The sizes are recounted afterwards to become zero.
        foreach (var b in Buckets) b.Clear();
        CaluclateLengthOfEachValidWordBucket();
        countTotalWords = 0;
        fillBucket4Under = fillBucket5 = fillBucket6 = fillBucket7 = fillBucket8 = fillBucket9 = fillBucket10Plus = 0;
    }
}

/// <summary>The texts submitted in the current mode, for the last-word key.</summary>
public sealed class LastEnteredWordStore : Component
{
    public GameManagerMaster? gameManagerMaster;
    public List<string> lastEnteredWord = new();
    public int countTotalWords;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        if (gameManagerMaster != null)
        {
            gameManagerMaster.AddLastEnteredWordToList += AddLastEnteredWord;
            gameManagerMaster.GetLastEnteredWord += GetLastEnteredWord;
            gameManagerMaster.ResetLastEnteredWord += ResetLastEnteredWord;
        }
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null)
        {
            gameManagerMaster.AddLastEnteredWordToList -= AddLastEnteredWord;
            gameManagerMaster.GetLastEnteredWord -= GetLastEnteredWord;
            gameManagerMaster.ResetLastEnteredWord -= ResetLastEnteredWord;
        }
    }

    public void AddLastEnteredWord(string text)
    {
        lastEnteredWord.Add(text);
        countTotalWords++;
    }

    /// <summary>
    /// Reads the newest entry without removing it, so repeated calls give the same text. With
    /// nothing stored it falls back to what the input field shows, or to an empty string if there
    /// is no field.
    /// </summary>
    public string GetLastEnteredWord() =>
        lastEnteredWord.Count > 0 ? lastEnteredWord[^1] : ReferencesMaster.inputText.Live()?.text ?? "";

    /// <summary>
    /// The argument is ignored; the method takes it to fit the ResetLastEnteredWord event.
    /// </summary>
    public void ResetLastEnteredWord(string dummy)
    {
        lastEnteredWord.Clear();
        countTotalWords = 0;
    }
}
