using Quorvel.Engine;
using Quorvel.Shop;

namespace Quorvel.UI;

/// <summary>The palette of every screen, and the colour themes the shop sells.</summary>
public static class Theme
{
    public static readonly Color Ink = Color.Hex("#1B1F2A");
    public static readonly Color Paper = Color.Hex("#F7F4EC");
    public static readonly Color Card = Color.Hex("#FFFFFF");
    public static readonly Color CardShade = Color.Hex("#00000040");
    /// <summary>Quiet fills and rules (the off switch, hairlines, chevrons); too light for text on a card.</summary>
    public static readonly Color Muted = Color.Hex("#8A93A6");
    public static readonly Color Accent = Color.Hex("#FFC845");
    public static readonly Color AccentDark = Color.Hex("#E0A100");
    public static readonly Color Good = Color.Hex("#3DDC84");
    public static readonly Color Bad = Color.Hex("#FF6B6B");
    public static readonly Color Chalkboard = Color.Hex("#1F3B2D");
    public static readonly Color ChalkFrame = Color.Hex("#8B5E34");
    public static readonly Color Chalk = Color.Hex("#F2F5EE");
    public static readonly Color Overlay = Color.Hex("#0B0E16C8");
    public static readonly Color Coin = Color.Hex("#FFCB3D");
    /// <summary>Text, glyphs and knobs on dark or coloured ground.</summary>
    public static readonly Color Light = Color.white;
    /// <summary>Darkens what lies under it (the menu's top bar, the timer track).</summary>
    public static readonly Color Shade = Color.black;
    /// <summary>Grey text on a white or paper card: captions, details, notes (5.7:1 on white, 5.2:1 on paper).</summary>
    public static readonly Color MutedDark = Color.Hex("#5F6778");
    /// <summary>Text on the bright fills (the mode colours, the accent, the switches, the red notice): dark, as
    /// white on them reads at under 3:1.</summary>
    public static readonly Color OnBright = Ink;
    /// <summary>The game's wells: bucket cards and booster buttons, laid over the background.</summary>
    public static readonly Color Well = Color.Hex("#0E1424");
    /// <summary>The game's loading screen.</summary>
    public static readonly Color Night = Color.Hex("#111726");

    // Tints made from the colours above.
    /// <summary>A light button on the background (HOW TO PLAY, REFRESH GRAPHS).</summary>
    public static readonly Color Ghost = Light.WithAlpha(0.16f);
    /// <summary>A light pill or round button on the background (coins, pause).</summary>
    public static readonly Color Glass = Light.WithAlpha(0.14f);
    /// <summary>A shop tab not chosen.</summary>
    public static readonly Color GlassBright = Color.Hex("#FFFFFFD9");
    /// <summary>Chalk-coloured text of second rank on the background, in three strengths.</summary>
    public static readonly Color ChalkSoft = Chalk.WithAlpha(0.8f), ChalkDim = Chalk.WithAlpha(0.75f), ChalkFaint = Chalk.WithAlpha(0.7f);
    /// <summary>Faint ink on a white card: hairlines and quiet buttons, wells, the lightest wash.</summary>
    public static readonly Color InkRule = Ink.WithAlpha(0.08f), InkWell = Ink.WithAlpha(0.06f), InkWash = Ink.WithAlpha(0.05f);
    /// <summary>The second button of a question (LEAVE beside STAY).</summary>
    public static readonly Color InkButton = Ink.WithAlpha(0.1f);

    /// <summary>Boosters: freeze time, give word, give hint; the bar and pictures, and the shop's deeper icons.</summary>
    public static readonly Color Freeze = Color.Hex("#4FC3F7"), GiveWord = Color.Hex("#81C784"), GiveHint = Color.Hex("#FFB74D");
    public static readonly Color FreezeIcon = Freeze, GiveWordIcon = Color.Hex("#66BB6A"), GiveHintIcon = Color.Hex("#FFA726");

    /// <summary>The seven length buckets, shortest first.</summary>
    public static readonly Color[] Buckets =
    {
        Color.Hex("#6EC6FF"), Color.Hex("#4DD0A1"), Color.Hex("#9BE15D"), Color.Hex("#FFD54F"),
        Color.Hex("#FFA04D"), Color.Hex("#FF6F7D"), Color.Hex("#C28DFF"),
    };

    /// <summary>One colour per mode: easy, medium, hard.</summary>
    public static readonly Color Easy = Color.Hex("#3DDC84");
    public static readonly Color Medium = Color.Hex("#FFB03B");
    public static readonly Color Hard = Color.Hex("#FF5A6E");
    /// <summary>The mode colours lightened, for the mode's name written on the background (4.5:1 on every design).</summary>
    public static readonly Color EasyText = Color.Hex("#6FE8A4"), MediumText = Color.Hex("#FFC56E"), HardText = Color.Hex("#FF9AA6");
    /// <summary>The medals of the first three places on a board, behind a dark rank.</summary>
    public static readonly Color Gold = Color.Hex("#FFC845"), Silver = Color.Hex("#C9D1DB"), Bronze = Color.Hex("#D9955C");

    /// <summary>Background designs: the colour the whole screen is drawn in.</summary>
    public static readonly (string key, string title, Color color, int price)[] Backgrounds =
    {
        (GameShopConstants.BACKGROUND_PLAIN_BLUE, "Midnight Blue", Color.Hex("#1D2B53"), 0),
        (GameShopConstants.BACKGROUND_PLAIN_RED, "Ruby", Color.Hex("#5C1A2B"), 300),
        (GameShopConstants.BACKGROUND_PLAIN_GOLD, "Amber", Color.Hex("#5A4211"), 400),
        (GameShopConstants.BACKGROUND_PLAIN_PURPLE, "Violet", Color.Hex("#3B1F63"), 400),
        (GameShopConstants.BACKGROUND_PLAIN_BLACK, "Graphite", Color.Hex("#15171C"), 500),
        (GameShopConstants.BACKGROUND_PLAIN_GREEN, "Forest", Color.Hex("#153F2E"), 600),
    };

    /// <summary>Keyboard designs: the colour of every key but return. The keys' white letters read at 4.5:1 or more
    /// on all but Ivory, which has dark ones.</summary>
    public static readonly (string key, string title, Color color, int price)[] Keyboards =
    {
        (GameShopConstants.KEYBOARD_PLAIN_WHITE, "Ivory", Color.Hex("#F3F1EA"), 0),
        (GameShopConstants.KEYBOARD_PLAIN_BLUE, "Ocean", Color.Hex("#2F6FE4"), 250),
        (GameShopConstants.KEYBOARD_PLAIN_RED, "Cherry", Color.Hex("#D6394C"), 250),
        (GameShopConstants.KEYBOARD_PLAIN_GOLD, "Honey", Color.Hex("#9E6A0C"), 350),
        (GameShopConstants.KEYBOARD_PLAIN_PURPLE, "Grape", Color.Hex("#7B4FD6"), 350),
        (GameShopConstants.KEYBOARD_PLAIN_BLACK, "Onyx", Color.Hex("#23262E"), 450),
        (GameShopConstants.KEYBOARD_PLAIN_GREEN, "Mint", Color.Hex("#188050"), 450),
    };

    public const string KeySprite = "rounded-18";
}

/// <summary>
/// The type scale of every screen (canvas pixels). Text sizes step six pixels apart from Caption to Title;
/// above that each size is its own.
/// </summary>
public static class TextSize
{
    /// <summary>The player's three text sizes (standard, large, larger): every size below is drawn this much larger,
    /// shrinking back where the larger text would overflow its box.</summary>
    public static readonly float[] Scales = { 1f, 1.15f, 1.3f };
    public static readonly string[] ScaleNames = { "Standard", "Large", "Larger" };

    /// <summary>The chalkboard's small title.</summary>
    public const float Tiny = 26;
    /// <summary>The least text a player reads in a run: 14 pixels of the default window.</summary>
    public const float Least = 38;
    /// <summary>Small captions: tab labels, card titles, details under a row.</summary>
    public const float Caption = 30;
    /// <summary>Notes and secondary lines.</summary>
    public const float Small = 36;
    /// <summary>Running text and most buttons.</summary>
    public const float Body = 42;

    // Running text wraps, so a change of size moves its line breaks: these keep their own sizes.
    /// <summary>A note under a screen's content.</summary>
    public const float Note = 34;
    /// <summary>Small running text in a card or a list.</summary>
    public const float Fine = 38;
    /// <summary>Running text in a card: the privacy notice, the message board, a dialog's question.</summary>
    public const float Paragraph = 40;

    /// <summary>Row titles, item titles, prices and the larger buttons.</summary>
    public const float Label = 48;
    /// <summary>Dialog headings and the typed keys.</summary>
    public const float Heading = 54;
    /// <summary>Dialog titles, wordmarks, the bucket counts.</summary>
    public const float Title = 60;
    /// <summary>A tab's own title.</summary>
    public const float Headline = 64;
    /// <summary>The word being typed.</summary>
    public const float Entry = 72;
    /// <summary>The title bands of the score cards, the letter tiles.</summary>
    public const float Banner = 80;
    /// <summary>The pause card's title and the final card's figures.</summary>
    public const float Poster = 84;
    /// <summary>PLAY and the start-up notice's wordmark.</summary>
    public const float Display = 90;
    /// <summary>The name on the menu's loading screen, and the larger one on the game's.</summary>
    public const float Logo = 100, LogoLarge = 140;
    /// <summary>A score card's total.</summary>
    public const float Score = 150;
    /// <summary>The start-up splash.</summary>
    public const float Splash = 190;
}
