namespace Quorvel.Online;

/// <summary>The game process's lists of the last runs, read by the statistics graphs.</summary>
public partial class Firebase_DatabaseService
{
    private static HistoryLists H => Core.GameProcess.current.history;
    public static List<float> lastTenTotalWords => H.lastTenTotalWords;
    public static List<float> lastTenTotalScore => H.lastTenTotalScore;
    public static List<float> lastTenLongestWord => H.lastTenLongestWord;
    public static List<DateTime> lastTenUpdateDates => H.lastTenUpdateDates;

    /// <summary>Empties the four lists before they are read again.</summary>
    public static void ClearLastTenLists()
    {
        lastTenTotalWords.Clear();
        lastTenTotalScore.Clear();
        lastTenLongestWord.Clear();
        lastTenUpdateDates.Clear();
    }
}
