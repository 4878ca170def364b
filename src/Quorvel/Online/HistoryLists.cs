namespace Quorvel.Online;

/// <summary>The last runs of one game process, read by the statistics graphs.</summary>
public sealed class HistoryLists
{
    public readonly List<float> lastTenTotalWords = new();
    public readonly List<float> lastTenTotalScore = new();
    public readonly List<float> lastTenLongestWord = new();
    public readonly List<DateTime> lastTenUpdateDates = new();
    /// <summary>The lists hold only what this computer keeps (the runs waiting in the outbox): the cloud could not be read.</summary>
    public bool lastTenOffline;
}
