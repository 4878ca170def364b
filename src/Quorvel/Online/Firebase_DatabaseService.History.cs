namespace Quorvel.Online;

/// <summary>The process-wide lists of the last runs, read by the statistics graphs.</summary>
public partial class Firebase_DatabaseService
{
    public static readonly List<float> lastTenTotalWords = new();
    public static readonly List<float> lastTenTotalScore = new();
    public static readonly List<float> lastTenLongestWord = new();
    public static readonly List<DateTime> lastTenUpdateDates = new();

    /// <summary>Empties the four lists before they are read again.</summary>
    public static void ClearLastTenLists()
    {
        lastTenTotalWords.Clear();
        lastTenTotalScore.Clear();
        lastTenLongestWord.Clear();
        lastTenUpdateDates.Clear();
    }
}
