/*
 * Builds the share card from hand-made figures and checks it at three levels: the texts of its
 * widgets, the pixels of the PNG written, and the line put on the clipboard. The leak tests feed
 * those texts to ShareCard.Leaks together with a run's words and letters, which must not appear on
 * the card. The last test goes through a real run and the results panel instead, and checks the
 * outcome that RunShare leaves. Tests that save a picture point the platform's picture folder and
 * clipboard at their own before sharing.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Scenes;
using Quorvel.Tests.Game;
using Quorvel.Tests.Keys;
using Quorvel.Tests.Online;
using Quorvel.UI;
using StbImageSharp;

namespace Quorvel.Tests.Share;

/// <summary>The shared picture of a run: its widgets and texts, the PNG written, and that nothing in it gives the run away.</summary>
public sealed class ShareCardTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-share-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is made for each test, since xUnit calls the constructor anew every time; listing
    /// its files therefore shows only what that test wrote.
    /// </summary>
    public ShareCardTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static readonly DateTime At = new(2026, 12, 24, 18, 5, 9);
    /// <summary>
    /// Adds up to 7, the word count given in the first test; the other tests pass counts that do
    /// not match it, as they do not look at the sum.
    /// </summary>
    private static readonly long[] Buckets = [3, 2, 1, 0, 1, 0, 0];

    /// <summary>
    /// The widgets are built under a headless host that ends with this method, so the texts are
    /// copied into a list before it goes.
    /// </summary>
    private static List<(string text, bool value)> TextsOf(ShareFacts f)
    {
        using var h = new HeadlessHost();
        var card = ShareCard.Build(f);
        return ShareCard.Texts(card).ToList();
    }

    [Fact]
    public void The_card_shows_the_score_the_words_the_buckets_the_day_the_place_and_the_streak()
    {
        // The score must appear with its thousands grouped, the place 3 as "#3" and the streak as
        // a bare 5.
        var texts = TextsOf(new ShareFacts(12345, 7, Buckets, At, "2026-12-24", false, 3, 5)).Select(t => t.text).ToList();
        Assert.Contains("12,345", texts);
        Assert.Contains("7", texts);
        Assert.Contains("#3", texts);
        Assert.Contains("5", texts);
        Assert.Contains("2026-12-24", texts);
        Assert.Contains(ShareCard.DailyKind, texts);
        Assert.Contains(ShareCard.StreakCaption, texts);
        foreach (var name in new[] { "2-4", "10+" }) Assert.Contains(name, texts);
        // A run that is not a daily names no place, and says it is a run.
        var run = TextsOf(new ShareFacts(10, 1, Buckets, At)).Select(t => t.text).ToList();
        Assert.Contains(ShareCard.RunKind, run);
        Assert.DoesNotContain(ShareCard.PlaceCaption, run);
    }

    /// <summary>
    /// Each row gives the day, the run's words, the mode's letters and the leak expected. POINTS
    /// and DAILY are not in the day; they come from the card's own captions, so a caption that
    /// equals a word or the letters of the run is caught as well.
    /// </summary>
    public static TheoryData<string?, string[], string?, string> LeakCases => new()
    {
        // A figure of the run may hold no letter at all: a word slipped into the day shows.
        { "STRONG", [], null, "STRONG" },
        { "2026-12-24", ["POINTS"], null, "POINTS" },
        { "2026-12-24", [], "DAILY", "DAILY" },
    };

    [Theory]
    [MemberData(nameof(LeakCases))]
    public void A_card_that_would_give_a_word_or_the_letters_away_is_caught(string? day, string[] words, string? letters, string leak)
    {
        var texts = TextsOf(new ShareFacts(1, 1, Buckets, At, day));
        Assert.Contains(leak, ShareCard.Leaks(texts, words, letters));
    }

    [Fact]
    public void A_card_of_figures_has_no_leak_and_a_lone_letter_is_one()
    {
        Assert.Empty(ShareCard.Leaks(TextsOf(new ShareFacts(99, 4, Buckets, At, "2026-12-24", true, null, 2)), ["STRONG", "STRIDE"], "STR"));
        // With no words and no letters given, and the text not marked as a value, the single S is
        // still reported, while the word Starts is not.
        Assert.Equal(["S"], ShareCard.Leaks([("Starts with S", false)], [], null));
    }

    [Fact]
    public void Share_writes_a_readable_png_of_the_card_with_the_score_where_it_stands_and_copies_the_line()
    {
        using var h = new HeadlessHost();
        var clipboard = new MemoryClipboard();
        // Keeps the test away from the system clipboard and lets it read back what was copied.
        PlatformServices.clipboard = clipboard;
        PlatformServices.pictureFolder = _dir;
        var outcome = ShareCard.Share(new ShareFacts(4321, 9, Buckets, At), "Quorvel run\n4,321 points", ["STRONG"], "STR");
        // The name is made from the run's time: 18:05:09 becomes 180509, each part padded to two
        // digits.
        Assert.Equal(Path.Combine(_dir, "quorvel-2026-12-24-180509.png"), outcome.path);
        Assert.True(outcome.lineCopied);
        Assert.Equal("Quorvel run\n4,321 points", clipboard.text);
        Assert.Contains("quorvel-2026-12-24-180509.png", outcome.message, StringComparison.Ordinal);
        var image = ImageResult.FromMemory(File.ReadAllBytes(outcome.path!), ColorComponents.RedGreenBlue);
        Assert.Equal((ShareCard.Metrics.Width, ShareCard.Metrics.Height), (image.Width, image.Height));
        // The corner is the card's night; the middle of the score's line is its white.
        Assert.Equal(Rgb(Theme.Night), Pixel(image, 5, 5));
        // Samples the centre of the score's line, so a stroke of a digit has to cross that very
        // pixel; another score or font may put a gap there.
        var scoreMiddle = (int)(ShareCard.Metrics.ScoreTop + ShareCard.Metrics.ScoreHeight / 2);
        Assert.Equal(Rgb(Theme.Light), Pixel(image, ShareCard.Metrics.Width / 2, scoreMiddle));
        // Only the picture is left: no half-written file beside it.
        Assert.Equal([outcome.path!], Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_line_with_a_word_of_the_run_is_not_copied()
    {
        using var h = new HeadlessHost();
        var clipboard = new MemoryClipboard();
        PlatformServices.clipboard = clipboard;
        PlatformServices.pictureFolder = _dir;
        // The word is given in lower case and stands in the line in capitals, so the check has to
        // ignore case.
        var outcome = ShareCard.Share(new ShareFacts(1, 1, Buckets, At), "I found STRONG", ["strong"], null);
        Assert.False(outcome.lineCopied);
        // Null shows that the clipboard was never written, not even with an empty or shortened
        // line.
        Assert.Null(clipboard.text);
    }

    [Fact]
    public void SHARE_on_the_results_card_is_reached_by_keyboard_and_saves_a_picture_without_the_run_s_words()
    {
        using var g = GameFixtures.FixtureGame();
        PlatformServices.pictureFolder = _dir;
        var clipboard = new MemoryClipboard();
        PlatformServices.clipboard = clipboard;
        g.StartGame();
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted, 20), "the cloud did not start");
        // Taken during the first mode, before the later ones begin, to be looked for on the card
        // at the end.
        var letters = g.entry;
        var word = ReferencesMaster.startingWord!;
        // Puts a real word into the run. Without it, the checks below that the word is absent
        // would prove nothing, which is why the list of valid words is checked before sharing.
        g.Submit(word);
        g.RunOutTheClock(); g.Continue("C_MM_Next");
        g.RunOutTheClock(); g.Continue("C_HM_Next");
        g.RunOutTheClock();
        Assert.True(g.host.Click("C_FM_Results"));
        // Lets the results panel finish its slide before the button is worked by key.
        g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.2f);
        Assert.Contains(word, ReferencesMaster.listOfAllValidWords);

        g.host.KeyPress("ShareRunButton");
        var share = g.host.Get("FinalModeCompletePanel").GetComponent<RunShare>()!;
        // lastShare stays null until the share has ended, so it serves as the signal to wait for;
        // the outcome is read only after that.
        Assert.True(g.host.StepUntilDone(() => share.lastShare != null, 20), "SHARE did nothing");
        var path = share.lastShare!.path;
        Assert.True(path != null && File.Exists(path), share.lastShare.message);
        Assert.Equal(share.lastShare.message, g.host.Get("ShareNote").GetComponent<Label>()!.text);
        Assert.DoesNotContain(word, clipboard.text!, StringComparison.OrdinalIgnoreCase);
        Assert.Contains($"{ReferencesMaster.score:N0} points", clipboard.text!, StringComparison.Ordinal);
        // The card as drawn: rebuilt from the same figures, it holds neither the word nor the mode's letters.
        var again = ShareCard.Texts(ShareCard.Build(new ShareFacts(ReferencesMaster.score, ReferencesMaster.words, ReferencesMaster.runWordsByLength, DateTime.Now))).ToList();
        Assert.Empty(ShareCard.Leaks(again, ReferencesMaster.listOfAllValidWords, letters));
        // Looks for the word inside longer texts too, without relying on what Leaks counts as a
        // match.
        Assert.All(again, t => Assert.DoesNotContain(word, t.text, StringComparison.OrdinalIgnoreCase));
        var image = ImageResult.FromMemory(File.ReadAllBytes(path!), ColorComponents.RedGreenBlue);
        Assert.Equal(ShareCard.Metrics.Width, image.Width);
    }

    /// <summary>
    /// Rounds to the nearest byte instead of cutting off: a channel of 0.5 gives 127.5 and so 128,
    /// where a plain cast would give 127.
    /// </summary>
    private static (byte, byte, byte) Rgb(Color c) => ((byte)MathF.Round(c.r * 255), (byte)MathF.Round(c.g * 255), (byte)MathF.Round(c.b * 255));

    private static (byte, byte, byte) Pixel(ImageResult image, int x, int y)
    {
        // Rows follow one another from the top with three bytes to a pixel, because the image was
        // decoded as RedGreenBlue. In an image 100 wide, pixel (5, 5) starts at (5 * 100 + 5) * 3
        // = 1515.
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
