/*
 * Holds the colours the screens are drawn with and the two tables of designs on sale, with no
 * logic of its own. Each table row ties a GameShopConstants key to a display title, a colour and a
 * price. The first row of each table costs 0, and no later row is cheaper than the one above it.
 * All of it is built once, when the class is first used, and the fields cannot be reassigned
 * afterwards.
 */
using Quorvel.Engine;
using Quorvel.Shop;

namespace Quorvel.Scenes;

/// <summary>The palette of every screen, and the colour themes the shop sells.</summary>
public static class Theme
{
    /// <summary>
    /// Parsed during type initialisation, like the other colours here: if one hex string made the
    /// parser throw, each use of a Theme colour would fail, not just that one.
    /// </summary>
    public static readonly Color Ink = Color.Hex("#1B1F2A");
    public static readonly Color Paper = Color.Hex("#F7F4EC");
    public static readonly Color Card = Color.Hex("#FFFFFF");
    /// <summary>
    /// Eight digits instead of six: the last pair is opacity, here 0x40 of 0xFF, about a quarter.
    /// </summary>
    public static readonly Color CardShade = Color.Hex("#00000040");
    public static readonly Color Muted = Color.Hex("#8A93A6");
    public static readonly Color Accent = Color.Hex("#FFC845");
    public static readonly Color AccentDark = Color.Hex("#E0A100");
    /// <summary>
    /// Same value as Easy but a separate field, so changing one leaves the other as it was.
    /// </summary>
    public static readonly Color Good = Color.Hex("#3DDC84");
    public static readonly Color Bad = Color.Hex("#FF6B6B");
    public static readonly Color Chalkboard = Color.Hex("#1F3B2D");
    public static readonly Color ChalkFrame = Color.Hex("#8B5E34");
    public static readonly Color Chalk = Color.Hex("#F2F5EE");
    /// <summary>
    /// Opacity 0xC8 is 200 of 255, so roughly a fifth of what lies behind still shows through.
    /// </summary>
    public static readonly Color Overlay = Color.Hex("#0B0E16C8");
    public static readonly Color Coin = Color.Hex("#FFCB3D");

    /// <summary>One colour per mode: easy, medium, hard.</summary>
    public static readonly Color Easy = Color.Hex("#3DDC84");
    public static readonly Color Medium = Color.Hex("#FFB03B");
    public static readonly Color Hard = Color.Hex("#FF5A6E");

    /// <summary>Background designs: the colour the whole screen is drawn in.</summary>
    public static readonly (string key, string title, Color color, int price)[] Backgrounds =
    {
        (GameShopConstants.BACKGROUND_PLAIN_BLUE, "Midnight Blue", Color.Hex("#1D2B53"), 0),
        (GameShopConstants.BACKGROUND_PLAIN_RED, "Ruby", Color.Hex("#5C1A2B"), 300),
        (GameShopConstants.BACKGROUND_PLAIN_GOLD, "Amber", Color.Hex("#6B4E16"), 400),
        (GameShopConstants.BACKGROUND_PLAIN_PURPLE, "Violet", Color.Hex("#3B1F63"), 400),
        (GameShopConstants.BACKGROUND_PLAIN_BLACK, "Graphite", Color.Hex("#15171C"), 500),
        (GameShopConstants.BACKGROUND_PLAIN_GREEN, "Forest", Color.Hex("#153F2E"), 600),
    };

    /// <summary>Keyboard designs: the colour of every key but return.</summary>
    public static readonly (string key, string title, Color color, int price)[] Keyboards =
    {
        (GameShopConstants.KEYBOARD_PLAIN_WHITE, "Ivory", Color.Hex("#F3F1EA"), 0),
        (GameShopConstants.KEYBOARD_PLAIN_BLUE, "Ocean", Color.Hex("#2F6FE4"), 250),
        (GameShopConstants.KEYBOARD_PLAIN_RED, "Cherry", Color.Hex("#D6394C"), 250),
        (GameShopConstants.KEYBOARD_PLAIN_GOLD, "Honey", Color.Hex("#D99A1E"), 350),
        (GameShopConstants.KEYBOARD_PLAIN_PURPLE, "Grape", Color.Hex("#7B4FD6"), 350),
        (GameShopConstants.KEYBOARD_PLAIN_BLACK, "Onyx", Color.Hex("#23262E"), 450),
        (GameShopConstants.KEYBOARD_PLAIN_GREEN, "Mint", Color.Hex("#22A565"), 450),
    };

    public const string KeySprite = "rounded-18";
}
