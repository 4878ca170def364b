using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Platform;

namespace Quorvel.UI;

/// <summary>What a shared picture tells: figures only, never a word or a letter of the run.</summary>
/// <param name="day">The daily challenge's day ("yyyy-MM-dd") for a daily run; null for any other run.</param>
/// <param name="place">The player's place on the day's board, when the board has them.</param>
/// <param name="streak">Days in a row the player has played, when the statistics could be read.</param>
public sealed record ShareFacts(long score, long words, IReadOnlyList<long>? buckets, DateTime at, string? day = null, bool practice = false, int? place = null, int? streak = null);

/// <summary>What came of a press of SHARE: the file written (null when none), whether the picture and the line reached the clipboard, and what the card says.</summary>
public sealed record ShareOutcome(string? path, bool pictureCopied, bool lineCopied, string message);

/// <summary>
/// The picture a player shares of a run: a small card of our own widgets on an off-screen canvas, drawn by the
/// game's renderer into a PNG in the Pictures folder, and put on the clipboard where the desktop takes pictures.
/// </summary>
public static class ShareCard
{
    /// <summary>Sizes and places of the card (picture pixels, tops measured down from the card's top).</summary>
    public static class Metrics
    {
        public const int Width = 1080, Height = 1080;
        public const float Margin = 60;
        public const float TitleTop = 40, TitleHeight = 100, KindTop = 140, KindHeight = 56, DayTop = 196;
        public const float ScoreTop = 250, ScoreHeight = 200, PointsTop = 450, PointsHeight = 56;
        public const float TilesTop = 530, TilesHeight = 180, TileGap = 30;
        public const float TileCaptionTop = 18, TileCaptionHeight = 44, TileValueTop = 64, TileValueHeight = 100, TileInset = 10;
        public const float BucketsTop = 750, BucketsHeight = 270, BucketGap = 14, BucketInset = 8;
        public static readonly Vector2 BucketCountOffset = new(0, 20), BucketCountSize = new(130, 90);
        public static readonly Vector2 BucketNameOffset = new(0, 14), BucketNameSize = new(130, 48);
        public const float ScoreSize = 190, TitleSize = TextSize.Title;
    }

    public const string Title = "QUORVEL", PointsCaption = "POINTS", WordsCaption = "WORDS", PlaceCaption = "PLACE", StreakCaption = "DAY STREAK";
    public const string RunKind = "RUN", DailyKind = "DAILY CHALLENGE", PracticeKind = "DAILY PRACTICE";
    private static readonly string[] BucketNames = ["2-4", "5", "6", "7", "8", "9", "10+"];

    /// <summary>The texts every card may carry: the same on every picture, so they tell nothing of a run.</summary>
    public static readonly IReadOnlySet<string> FixedTexts = new HashSet<string>(StringComparer.Ordinal)
    {
        Title, PointsCaption, WordsCaption, PlaceCaption, StreakCaption, RunKind, DailyKind, PracticeKind,
    };

    public static string FileName(DateTime local) => $"quorvel-{local.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture)}.png";

    /// <summary>The card's widgets on an off-screen canvas of their own; destroy it when drawn.</summary>
    public static GameObject Build(ShareFacts f)
    {
        ArgumentNullException.ThrowIfNull(f);
        var c = CultureInfo.InvariantCulture;
        var root = new GameObject("ShareCard");
        root.AddComponent<Canvas>().offScreen = true;
        Ui.Image(Ui.Fill(root, "Background"), Theme.Night, "square");
        Ui.Text(Ui.Band(root, "Title", Metrics.TitleTop, Metrics.TitleHeight, Metrics.Margin), Title, Metrics.TitleSize, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        var kind = f.day == null ? RunKind : f.practice ? PracticeKind : DailyKind;
        Ui.Text(Ui.Band(root, "Kind", Metrics.KindTop, Metrics.KindHeight, Metrics.Margin), kind, TextSize.Body, Theme.Light, TextAnchor.MiddleCenter, FontStyle.Bold);
        Value(Ui.Band(root, "Day", Metrics.DayTop, Metrics.KindHeight, Metrics.Margin), f.day ?? f.at.ToString("yyyy-MM-dd", c), TextSize.Small, TextAnchor.MiddleCenter);
        Value(Ui.Band(root, "Score", Metrics.ScoreTop, Metrics.ScoreHeight, Metrics.Margin), f.score.ToString("N0", c), Metrics.ScoreSize, TextAnchor.MiddleCenter);
        Ui.Text(Ui.Band(root, "Points", Metrics.PointsTop, Metrics.PointsHeight, Metrics.Margin), PointsCaption, TextSize.Small, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);

        var tiles = new List<(string name, string caption, string value)> { ("WordsTile", WordsCaption, f.words.ToString("N0", c)) };
        if (f.place is > 0 and var place) tiles.Add(("PlaceTile", PlaceCaption, "#" + place.ToString("N0", c)));
        if (f.streak is > 0 and var streak) tiles.Add(("StreakTile", StreakCaption, streak.ToString("N0", c)));
        var row = Ui.Band(root, "Tiles", Metrics.TilesTop, Metrics.TilesHeight, Metrics.Margin);
        const float rowWidth = Metrics.Width - 2 * Metrics.Margin;
        var tileWidth = (rowWidth - (tiles.Count - 1) * Metrics.TileGap) / tiles.Count;
        for (var i = 0; i < tiles.Count; i++)
        {
            var t = Ui.At(row, tiles[i].name, Ui.Left, new Vector2(i * (tileWidth + Metrics.TileGap), 0), new Vector2(tileWidth, Metrics.TilesHeight));
            Ui.Image(t, Theme.Well, "rounded-28");
            Ui.Text(Ui.Band(t, "Caption", Metrics.TileCaptionTop, Metrics.TileCaptionHeight, Metrics.TileInset), tiles[i].caption, TextSize.Caption, Theme.ChalkDim, TextAnchor.MiddleCenter, FontStyle.Bold);
            Value(Ui.Band(t, "Value", Metrics.TileValueTop, Metrics.TileValueHeight, Metrics.TileInset), tiles[i].value, TextSize.Poster, TextAnchor.MiddleCenter);
        }

        if (f.buckets is not { } counts) return root;
        var buckets = Ui.Band(root, "Buckets", Metrics.BucketsTop, Metrics.BucketsHeight, Metrics.Margin);
        var n = BucketNames.Length;
        var bucketWidth = (rowWidth - (n - 1) * Metrics.BucketGap) / n;
        var most = Math.Max(1, counts.DefaultIfEmpty(0).Max());
        for (var i = 0; i < n; i++)
        {
            var count = i < counts.Count ? Math.Max(0, counts[i]) : 0;
            var b = Ui.At(buckets, "Bucket" + BucketNames[i], Ui.Left, new Vector2(i * (bucketWidth + Metrics.BucketGap), 0), new Vector2(bucketWidth, Metrics.BucketsHeight));
            Ui.Image(b, Theme.Well, "rounded-22");
            var fill = Ui.Image(Ui.Fill(b, "Gauge", Metrics.BucketInset), Theme.Buckets[Math.Min(i, Theme.Buckets.Length - 1)].WithAlpha(0.4f), "rounded-16");
            fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Vertical; fill.fillAmount = (float)count / most;
            Value(Ui.At(b, "Count", Ui.Centre, Metrics.BucketCountOffset, Metrics.BucketCountSize), count.ToString("N0", c), TextSize.Title, TextAnchor.MiddleCenter);
            Value(Ui.At(b, "Name", Ui.Bottom, Metrics.BucketNameOffset, Metrics.BucketNameSize), BucketNames[i], TextSize.Caption, TextAnchor.MiddleCenter);
        }
        return root;
    }

    /// <summary>A figure on the card: the only texts that change from one picture to the next.</summary>
    private static Label Value(GameObject g, string text, float size, TextAnchor align)
    {
        g.tag = ValueTag;
        var l = Ui.Text(g, text, size, Theme.Light, align, FontStyle.Bold);
        l.enableAutoSizing = true; l.fontSizeMax = size; l.fontSizeMin = size / 2; l.enableWordWrapping = false;
        return l;
    }

    /// <summary>Marks the labels whose text comes from the run.</summary>
    public const string ValueTag = "ShareValue";

    /// <summary>Every label's text on the card, with whether it is a figure of the run.</summary>
    public static IEnumerable<(string text, bool value)> Texts(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var l in root.GetComponentsInChildren<Label>(true))
            yield return (l.text, l.gameObject.CompareTag(ValueTag));
    }

    /// <summary>
    /// What in <paramref name="texts"/> would give a run away: a word of <paramref name="secretWords"/> or the
    /// day's starting letters as a word of its own, a lone letter, and any letter at all in a figure of the run.
    /// </summary>
    public static IReadOnlyList<string> Leaks(IEnumerable<(string text, bool value)> texts, IEnumerable<string> secretWords, string? startingLetters)
    {
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(secretWords);
        var secrets = new HashSet<string>(secretWords.Where(w => !string.IsNullOrWhiteSpace(w)).Select(w => w.Trim()), StringComparer.OrdinalIgnoreCase);
        if (!string.IsNullOrWhiteSpace(startingLetters)) secrets.Add(startingLetters.Trim());
        var found = new List<string>();
        foreach (var (text, value) in texts)
        {
            if (value && text.Any(char.IsLetter)) { found.Add(text); continue; }
            foreach (var token in Words(text))
                if (token.Length == 1 || secrets.Contains(token)) found.Add(token);
        }
        return found;
    }

    private static IEnumerable<string> Words(string text)
    {
        var start = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            var letter = i < text.Length && char.IsLetter(text[i]);
            if (letter && start < 0) start = i;
            else if (!letter && start >= 0)
            {
                yield return text[start..i];
                start = -1;
            }
        }
    }

    /// <summary>The folder a picture is saved in: the one the desktop names (the player's Pictures folder), else the data folder.</summary>
    public static string Folder() => PlatformServices.pictureFolder is { Length: > 0 } set ? set : Engine.Application.persistentDataPath;

    /// <summary>The folder as the card names it: short, the whole path is in the log.</summary>
    public static string FolderName() => PlatformServices.pictureFolder is { Length: > 0 } set ? Path.GetFileName(Path.TrimEndingDirectorySeparator(set)) : "the game's data folder";

    /// <summary>
    /// Builds the card, checks it holds nothing secret, draws it into a PNG in <see cref="Folder"/>, and copies the
    /// picture (where the desktop can) and the line. Never throws: a picture that cannot be made or saved says so.
    /// </summary>
    public static ShareOutcome Share(ShareFacts facts, string line, IEnumerable<string> secretWords, string? startingLetters)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(line);
        var secrets = secretWords.ToList();
        var lineCopied = Leaks([(line, false)], secrets, startingLetters).Count == 0 && PlatformServices.clipboard.SetText(line);
        GameObject? card = null;
        try
        {
            card = Build(facts);
            var leaks = Leaks(Texts(card), secrets, startingLetters);
            if (leaks.Count > 0)
            {
                Log.Warning($"The shared picture was not made: {leaks.Count} of its texts would give the run away.");
                return new ShareOutcome(null, false, lineCopied, NotMadeText);
            }
            var items = Runtime.Current.ui.DrawListOf(card, Metrics.Width, Metrics.Height);
            var folder = Folder();
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName(facts.at));
            var temp = path + ".part";
            bool drawn;
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                drawn = PlatformServices.pictures.WritePng(items, Metrics.Width, Metrics.Height, fs);
            if (!drawn)
            {
                File.Delete(temp);
                return new ShareOutcome(null, false, lineCopied, NotMadeText);
            }
            File.Move(temp, path, overwrite: true);
            var copied = PlatformServices.pictureClipboard.SetPng(path);
            Log.Info($"Shared picture saved to {path}{(copied ? " and copied" : "")}");
            var said = $"{(copied ? "Picture copied, and saved" : "Saved")} in {FolderName()} as {Path.GetFileName(path)}.";
            return new ShareOutcome(path, copied, lineCopied, lineCopied && !copied ? said + " The line is copied." : said);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"The shared picture could not be saved: {e.Message}");
            return new ShareOutcome(null, false, lineCopied, lineCopied ? "The picture could not be saved; the line is copied." : NotMadeText);
        }
        finally
        {
            if (card != null) Component.Destroy(card);
        }
    }

    public const string NotMadeText = "The picture could not be made.";
}
