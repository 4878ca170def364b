using Quorvel.Platform;
using Quorvel.Rules;

namespace Quorvel.Online;

/// <summary>What was last read of one board: its entries in board order, the page cursor, the player's own entry,
/// and whether it is fresh and has ended. The store writes it as pages come back; the board screens read it.</summary>
public sealed class BoardList(string document)
{
    /// <summary>The most entries a board keeps in the process; further pages are not asked for.</summary>
    public const int MaxRows = BoardLimits.MaxPage;
    /// <summary>Entries asked for per page.</summary>
    public const int PageSize = 25;
    /// <summary>Seconds after which a board held from an earlier read is read again.</summary>
    public const double FreshSeconds = 60;

    public readonly string document = document;
    /// <summary>Whole numbers: a float loses digits above 2^24.</summary>
    public readonly List<long> values = new();
    public readonly List<string> names = new();
    public long playersValue;
    /// <summary>The player's place (1 + the entries strictly better); 0 until read.</summary>
    public int playersRank;
    /// <summary>The last entry read by a top or next page; null before the first page.</summary>
    public BoardCursor? cursor;
    /// <summary>True once a page came back short (or the list is full): there is nothing more to ask for.</summary>
    public bool listEnded;
    /// <summary>When the top page was last read, in the runtime's unscaled seconds; never before the first read.</summary>
    public double readAt = double.NegativeInfinity;
    /// <summary>The last top or own-entry request made.</summary>
    public BoardQuery? query;
    /// <summary>The board's request in flight; one at a time.</summary>
    internal Task? request;

    /// <summary>Whether a page or own-entry read of this board is under way.</summary>
    public bool loading => request is { IsCompleted: false };

    /// <summary>Whether the top page was read no longer than <see cref="FreshSeconds"/> before <paramref name="now"/>.</summary>
    public bool Fresh(double now) => now - readAt <= FreshSeconds;

    /// <summary>Nothing more to ask for: a page came back short, or the list holds all a board keeps.</summary>
    public bool ended => listEnded || names.Count >= MaxRows;

    /// <summary>A page of <paramref name="got"/> entries, of <paramref name="asked"/> asked for, is in the lists.</summary>
    internal void PageRead(int asked, int got)
    {
        if (got < asked || names.Count >= MaxRows) listEnded = true;
    }

    /// <summary>The top page and the player's entry are read: the list is fresh from <paramref name="now"/>.</summary>
    internal void Read(double now) => readAt = now;
}

/// <summary>One request made of a board: a page (after a cursor, or from the top) or the player's own entry.</summary>
public sealed record BoardQuery(string board, BoardCursor? after, int limit, string? userId = null);

/// <summary>The three boards as this process last read them, and the player's name as the boards give it.</summary>
public sealed class BoardLists
{
    public string playersUserName = "";
    public readonly BoardList highScore = new(BoardLimits.Score);
    public readonly BoardList highWords = new(BoardLimits.WordsEntered);
    public readonly BoardList longestWord = new(BoardLimits.WordsLength);
    private BoardList? _daily;
    /// <summary>Every board post started in this process, as one task; a post never fails (it logs), so neither does this.</summary>
    internal Task lastPost = Task.CompletedTask;

    /// <summary>The board of one day; another day's lists are dropped, so yesterday's entries never show today.</summary>
    public BoardList Daily(DateOnly day)
    {
        var document = DayKey.DailyBoard(day);
        if (_daily?.document != document) _daily = new BoardList(document);
        return _daily;
    }
}
