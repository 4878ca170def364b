/*
 * Builds the leaderboard widgets in code and hands them to one Firebase_ViewLeaderboard, which
 * keeps the references and is called back by their buttons. Build makes three panels, a card
 * template and a loader on the menu's overlay; BuildDaily then adds a fourth panel to that same
 * view, so Build has to run first. Both go through one panel builder, which returns its lists
 * through out parameters and writes the widgets of the list's states into the parts object it is
 * given. Panels, loaders and the template are handed over inactive; nothing here shows them or
 * fills in entries.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The three board panels of the menu: the player's card, the scrolling column of cards, the spinner,
/// the empty, failed and end-of-list states, and the card template they are all made from.</summary>
internal static class LeaderboardPanelsLayout
{
    public const string OnThisComputer = "Boards on this computer";
    public const string EmptyText = "No entries on this computer yet.\nChoose a name and finish a run to appear here.";
    public const string OnTheServer = "Boards shared on the game server";
    public const string EmptyOnTheServer = "No entries on the game server yet.\nChoose a name and finish a run to appear here.";
    public const string EndText = "End of the board";

    /// <summary>Whether the boards are the game server's, shared with every player on it, rather than this computer's.</summary>
    public static bool shared => Platform.PlatformServices.cloud is Platform.ServerCloudClient;
    public const string NoNameText = "Choose a name to see your own place here.";

    /// <summary>
    /// Tops are measured from the parent's top: the dialog for most, the entries box for NoteTop
    /// and RetryTop. Nothing is stacked automatically, so a changed height means checking the tops
    /// after it. In the dialog the entries end at 380 + 840 = 1220, 30 above the footer, which ends
    /// at 1360 of 1400. In the entries box the note ends at 220 + 200 = 420, 20 above the retry
    /// button.
    /// </summary>
    private static class Metrics
    {
        public const float Width = 940, Height = 1400, Margin = 60;
        public const float TitleTop = 50, TitleHeight = 80;
        public const float SubtitleTop = 130, SubtitleHeight = 50;
        public const float YouTop = 196, YouHeight = 40;
        public const float PlayerTop = 240, ListMargin = 50;
        public const float ListTop = 380, ListHeight = 840;
        public const float NoteTop = 220, NoteHeight = 200;
        public const float RetryTop = 440, RetryHeight = 100, RetryMargin = 220;
        public const float FooterTop = 1250, FooterHeight = 110, NextMargin = 280;
        public const float CardHeight = 110, CardGap = 6, CardPad = 24;
        public const float RankWidth = 130, MedalSize = 84, ValueWidth = 230;
        public const float SpinnerSize = 140;
        public static readonly Vector2 SpinnerBar = new(120, 18);
    }

    public static Firebase_ViewLeaderboard Build(GameObject overlay, GameObject canvas, out GameObject highScore, out GameObject highWords, out GameObject longestWord)
    {
        var view = canvas.AddComponent<Firebase_ViewLeaderboard>();
        // The wording is picked once, while building, by whether the boards are shared.
        view.unreachableText = shared ? Firebase_ViewLeaderboard.UnreachableText : Firebase_ViewLeaderboard.StoreClosedText;
        // The click handlers discard what the view's calls return, so a click neither waits for a
        // load nor looks at how it ended. The title label is discarded too, since these three
        // titles are fixed.
        highScore = Panel(overlay, view, "LeaderboardHSPanel", "Best score", "HIGH_SCORE_LEADERBOARD_CLOSE", "Next25HighScore", view.highScoreParts,
            () => _ = view.RetryHighScore(), () => _ = view.Next25HighScore(), out var hsList, out var hsPlayer, out _);
        highWords = Panel(overlay, view, "LeaderboardHWPanel", "Most words", "HIGH_WORDS_LEADERBOARD_CLOSE", "Next25HighWords", view.highWordsParts,
            () => _ = view.RetryHighWords(), () => _ = view.Next25HighWords(), out var hwList, out var hwPlayer, out _);
        longestWord = Panel(overlay, view, "LeaderboardLWPanel", "Longest word", "HIGH_WORDS_LENGTH_LEADERBOARD_CLOSE", "Next25LongestWord", view.longestWordParts,
            () => _ = view.RetryLongestWord(), () => _ = view.Next25LongestWord(), out var lwList, out var lwPlayer, out _);
        view.leaderboardHighScore = highScore; view.leaderboardHighWords = highWords; view.leaderboardLongestWord = longestWord;
        view.leaderboardCardsParentHighScore = hsList; view.leaderboardCardsParentHighWords = hwList; view.leaderboardCardsParentLongestWords = lwList;
        view.playerleaderboardCardsParentHighScore = hsPlayer; view.playerleaderboardCardsParentHighWords = hwPlayer; view.playerleaderboardCardsParentLongestWords = lwPlayer;
        // One template and one loader serve the three panels. They hang from the overlay beside
        // the panels, so hiding a panel does not hide them with it.
        view.leaderboardCard = CardTemplate(overlay);
        view.loader = Spinner(overlay, "LeaderboardLoader");
        return view;
    }

    /// <summary>The day's board: the same panel as the others, over the daily card (on that card's canvas), closing back to it.</summary>
    public static GameObject BuildDaily(Firebase_ViewLeaderboard view, DailyPanel daily)
    {
        var panel = Panel(daily.gameObject, view, "DailyBoardPanel", "Today's board", "CloseDailyBoardButton", "Next25Daily", view.dailyParts,
            () => _ = view.RetryDaily(), () => _ = view.Next25Daily(), out var list, out var player, out var title, view.CloseDaily);
        view.leaderboardDaily = panel;
        view.leaderboardCardsParentDaily = list;
        view.playerleaderboardCardsParentDaily = player;
        view.dailyTitle = title;
        // This loader is a child of its panel and disappears with it, unlike the one made in
        // Build.
        view.dailyLoader = Spinner(panel, "DailyBoardLoader");
        daily.board = view;
        return panel;
    }

    /// <summary>
    /// Builds one hidden panel and returns it, with the card column, the player's band and the
    /// title label as out values. The widgets for the empty, failed, next and end states go into
    /// parts, which must not be null. The dialog and the retry button take their names from name,
    /// so it has to differ between panels to keep them apart.
    /// </summary>
    private static GameObject Panel(GameObject overlay, Firebase_ViewLeaderboard view, string name, string title, string closeCommand, string nextName,
        LeaderboardPanelParts parts, Action retry, Action next, out GameObject list, out GameObject player, out Label titleText,
        Action? close = null)
    {
        var panel = MenuUi.Overlay(overlay, name);
        var d = MenuUi.Dialog(panel, name + "Dialog", new Vector2(Metrics.Width, Metrics.Height));
        titleText = Ui.Text(Ui.Band(d, "Title", Metrics.TitleTop, Metrics.TitleHeight, Metrics.Margin), title, TextSize.Heading, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        Ui.Text(Ui.Band(d, "Where", Metrics.SubtitleTop, Metrics.SubtitleHeight, Metrics.Margin), shared ? OnTheServer : OnThisComputer, TextSize.Fine, Theme.MutedDark, TextAnchor.MiddleLeft);
        var cross = MenuUi.CloseCross(d, closeCommand);
        // Null for the three menu panels, whose cross gets nothing beyond its command name; the
        // daily panel adds a handler to it.
        if (close != null) cross.onClick.AddListener(close);

        Ui.Text(Ui.Band(d, "You", Metrics.YouTop, Metrics.YouHeight, Metrics.ListMargin + Metrics.CardPad), "YOU", TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleLeft, FontStyle.Bold);
        player = Ui.Band(d, "PlayerCard", Metrics.PlayerTop, Metrics.CardHeight, Metrics.ListMargin);
        Ui.Image(player, Theme.InkWash, "rounded-28");
        // Shares its band with the player's card, so showing both would overlap them.
        parts.noName = Ui.Text(Ui.Band(d, "NoName", Metrics.PlayerTop, Metrics.CardHeight, Metrics.ListMargin + Metrics.CardPad), NoNameText, TextSize.Fine, Theme.MutedDark, TextAnchor.MiddleLeft).gameObject;
        parts.noName.SetActive(false);

        var entries = Ui.Band(d, "Entries", Metrics.ListTop, Metrics.ListHeight, Metrics.ListMargin);
        Ui.Image(entries, Theme.InkWash, "rounded-28", raycast: true);
        list = Ui.Node(entries, "Cards");
        // Anchored and pivoted on the top edge, the column takes the width of the entries box and
        // grows downwards. Its height starts at 0, so there is nothing to scroll until it is given
        // a height.
        list.transform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var scroll = entries.AddComponent<ScrollRect>();
        scroll.viewport = entries.transform;
        scroll.content = list.transform;
        scroll.vertical = true; scroll.horizontal = false;
        scroll.scrollSensitivity = Metrics.CardHeight;

        parts.emptyState = MenuUi.Body(entries, "EmptyState", shared ? EmptyOnTheServer : EmptyText, Metrics.NoteTop, Metrics.NoteHeight, TextSize.Fine, Theme.MutedDark, Metrics.ListMargin, TextAnchor.MiddleCenter).gameObject;
        parts.emptyState.SetActive(false);

        // The message and the retry button share this parent, so switching it shows or hides both.
        // The text is kept in parts as a label, which lets the view replace the wording.
        var problem = Ui.Fill(entries, "LoadProblem");
        parts.problemText = MenuUi.Body(problem, "ProblemText", Firebase_ViewLeaderboard.LoadFailedText, Metrics.NoteTop, Metrics.NoteHeight, TextSize.Body, Theme.Ink, Metrics.ListMargin, TextAnchor.MiddleCenter);
        MenuUi.Wired(Ui.Band(problem, name + "Retry", Metrics.RetryTop, Metrics.RetryHeight, Metrics.RetryMargin), "TRY AGAIN", Theme.Accent, Theme.Ink, retry, TextSize.Body);
        problem.SetActive(false);
        parts.problem = problem;

        parts.next = MenuUi.Wired(Ui.Band(d, nextName, Metrics.FooterTop, Metrics.FooterHeight, Metrics.NextMargin), "NEXT 25", Theme.InkRule, Theme.Ink, next, TextSize.Body);
        parts.next.gameObject.SetActive(false);
        // Uses the same footer band as NEXT 25; both start hidden, and showing both would overlap
        // them.
        parts.endOfList = Ui.Text(Ui.Band(d, "EndOfList", Metrics.FooterTop, Metrics.FooterHeight, Metrics.Margin), EndText, TextSize.Fine, Theme.MutedDark, TextAnchor.MiddleCenter).gameObject;
        parts.endOfList.SetActive(false);

        panel.SetActive(false);
        return panel;
    }

    private static GameObject CardTemplate(GameObject parent)
    {
        var card = Ui.Node(parent, "LeaderboardCard");
        card.transform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, Metrics.CardHeight));
        var face = Ui.Fill(card, "Face", Metrics.CardGap);
        Ui.Image(face, Theme.Card, "rounded-24");
        var values = card.AddComponent<LeaderboardCardValues>();

        var rank = Ui.At(face, "Rank", Ui.Left, new Vector2(Metrics.CardPad, 0), new Vector2(Metrics.RankWidth, Metrics.CardHeight - 2 * Metrics.CardGap));
        values.topThreeIconGold = Medal(rank, "Gold", Theme.Gold);
        values.topThreeIconSilver = Medal(rank, "Silver", Theme.Silver);
        values.topThreeIconBronze = Medal(rank, "Bronze", Theme.Bronze);
        // Fills the same box as the medals and is added after them, so the number is drawn over a
        // medal.
        values.rankText = Ui.TextFill(rank, "RankText", "", TextSize.Label, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        values.rankText.enableWordWrapping = false;

        var nameBox = Ui.Node(face, "Name");
        // The name takes what the other columns leave: 24 + 130 + 24 = 178 from the left and 24 +
        // 230 = 254 from the right, so it ends where the value box starts.
        nameBox.transform.Stretch(Metrics.CardPad + Metrics.RankWidth + Metrics.CardPad, 0, Metrics.CardPad + Metrics.ValueWidth, 0);
        values.userNameText = Ui.TextFill(nameBox, "NameText", "", TextSize.Body, Theme.Ink, TextAnchor.MiddleLeft);
        Plain(values.userNameText);

        var value = Ui.At(face, "Value", Ui.Right, new Vector2(-Metrics.CardPad, 0), new Vector2(Metrics.ValueWidth, Metrics.CardHeight - 2 * Metrics.CardGap));
        values.score = Ui.TextFill(value, "ValueText", "", TextSize.Body, Theme.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        Plain(values.score);

        card.SetActive(false);
        return card;
    }

    // A name is shown as typed, never read as markup, and shrinks rather than wraps.
    private static void Plain(Label l)
    {
        l.richText = false;
        l.enableWordWrapping = false;
        l.enableAutoSizing = true;
        l.fontSizeMin = TextSize.Caption;
        // Takes the size the label was made with as the ceiling, so the label needs its size
        // before it comes here.
        l.fontSizeMax = l.fontSize;
    }

    private static GameObject Medal(GameObject rank, string name, Color color)
    {
        var m = Ui.At(rank, name, Ui.Centre, Vector2.Zero, new Vector2(Metrics.MedalSize, Metrics.MedalSize));
        Ui.Image(m, color, "circle");
        m.SetActive(false);
        return m;
    }

    private static Image Spinner(GameObject overlay, string name)
    {
        var g = Ui.At(overlay, name, Ui.Centre, Vector2.Zero, new Vector2(Metrics.SpinnerSize, Metrics.SpinnerSize));
        var img = Ui.Image(g, Theme.Ink.WithAlpha(0.6f), "circle");
        // Two bars crossed at 0 and 90 degrees make a plus. As children of the disc they turn and
        // hide with it, and at 120 long they stay 10 inside the edge of the 140 disc.
        foreach (var angle in new[] { 0f, 90f })
        {
            var bar = Ui.At(g, "Bar", Ui.Centre, Vector2.Zero, Metrics.SpinnerBar);
            Ui.Image(bar, Theme.Accent, "pill");
            bar.transform.localEulerAngles = new Vector3(0, 0, angle);
        }
        g.SetActive(false);
        return img;
    }
}
