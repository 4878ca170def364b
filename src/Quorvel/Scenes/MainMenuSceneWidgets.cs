using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The building blocks the menu and start-up screens share: cards, titles, body text, buttons and overlays.</summary>
internal static class MenuUi
{
    public const string CardSprite = "rounded-36", ButtonSprite = "rounded-30";

    /// <summary>The shared pieces' sizes (canvas pixels).</summary>
    public static class Metrics
    {
        /// <summary>Side margin of a card on its screen, and of a title or a body in its card.</summary>
        public const float CardMargin = 60, TitleMargin = 60, BodyMargin = 40;
        /// <summary>A title's band is this many times its text size.</summary>
        public const float TitleBandFactor = 1.4f;
        public const float BodyLineSpacing = 1.1f;
        public static readonly Vector2 CloseOffset = new(-24, -24), CloseSize = new(96, 96);
        public static readonly Vector2 CrossBarSize = new(44, 8);
        /// <summary>The coin's rim, as a share of its size.</summary>
        public const float CoinRim = 0.12f;
    }

    /// <summary>A white card stretched across its parent at a distance from its top.</summary>
    public static GameObject Card(GameObject parent, string name, float top, float height, float margin = Metrics.CardMargin, Color? color = null)
    {
        var g = Ui.Band(parent, name, top, height, margin);
        Ui.Image(g, color ?? Theme.Card, CardSprite);
        return g;
    }

    public static Label Title(GameObject parent, string name, string text, float top, float size = TextSize.Headline, Color? color = null, float margin = Metrics.TitleMargin)
    {
        var l = Ui.Text(Ui.Band(parent, name, top, size * Metrics.TitleBandFactor, margin), text, size, color ?? Theme.Light, TextAnchor.MiddleLeft, FontStyle.Bold);
        l.enableWordWrapping = false;
        return l;
    }

    /// <summary>Wrapped body text in a band of the parent.</summary>
    public static Label Body(GameObject parent, string name, string text, float top, float height, float size, Color color, float margin = Metrics.BodyMargin, TextAnchor align = TextAnchor.UpperLeft)
    {
        var l = Ui.Text(Ui.Band(parent, name, top, height, margin), text, size, color, align);
        l.enableWordWrapping = true;
        l.lineSpacing = Metrics.BodyLineSpacing;
        return l;
    }

    /// <summary>A button that runs the command named by its object name.</summary>
    public static Button Command(GameObject g, string label, Color color, Color labelColor, float fontSize = TextSize.Body, string sprite = ButtonSprite)
        => Ui.Command(g, color, label, fontSize, labelColor, sprite);

    public static Button CommandBand(GameObject parent, string name, string label, float top, float height, float margin, Color color, Color labelColor, float fontSize = TextSize.Body)
        => Command(Ui.Band(parent, name, top, height, margin), label, color, labelColor, fontSize);

    /// <summary>A button wired straight to an operation (for screens whose buttons are not commands).</summary>
    public static Button Wired(GameObject g, string label, Color color, Color labelColor, Action onClick, float fontSize = TextSize.Body)
    {
        var b = Ui.Button(g, color, label, fontSize, labelColor, ButtonSprite);
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round close button in the top-right corner of a card.</summary>
    public static Button CloseCross(GameObject card, string name)
    {
        var g = Ui.At(card, name, Ui.TopRight, Metrics.CloseOffset, Metrics.CloseSize);
        var b = Command(g, "", Theme.InkRule, Theme.Ink, 0, "circle");
        Cross(g, Theme.Ink);
        return b;
    }

    /// <summary>An X drawn from two turned bars.</summary>
    public static void Cross(GameObject parent, Color color)
    {
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = Ui.At(parent, "Bar", Ui.Centre, Vector2.Zero, Metrics.CrossBarSize);
            Ui.Image(bar, color, "pill");
            bar.transform.localEulerAngles = new Vector3(0, 0, angle);
        }
    }

    /// <summary>A full-screen dimmer that also catches clicks meant for what lies beneath.</summary>
    public static GameObject Overlay(GameObject canvas, string name)
    {
        var g = Ui.Fill(canvas, name);
        Ui.Image(g, Theme.Overlay, "square", raycast: true);
        return g;
    }

    /// <summary>A centred card of a given size.</summary>
    public static GameObject Dialog(GameObject parent, string name, Vector2 size, float y = 0)
    {
        var g = Ui.At(parent, name, Ui.Centre, new Vector2(0, y), size);
        Ui.Image(g, Theme.Card, CardSprite, raycast: true);
        return g;
    }

    public static void Coin(GameObject parent, string name, Vector2 anchor, Vector2 pos, float size)
    {
        var c = Ui.At(parent, name, anchor, pos, new Vector2(size, size));
        Ui.Image(c, Theme.AccentDark, "circle");
        Ui.Image(Ui.Fill(c, "Face", size * Metrics.CoinRim), Theme.Coin, "circle");
    }
}

/// <summary>Hides its object a moment after it was shown: a short notice that needs no button.</summary>
public sealed class AutoHide : Component
{
    public float seconds = 1.6f;
    private float _shownFor;

    protected override void OnEnable() => _shownFor = 0;

    protected override void Update()
    {
        _shownFor += Time.unscaledDeltaTime;
        if (_shownFor >= seconds) gameObject.SetActive(false);
    }
}

/// <summary>
/// Shows and hides a menu panel on the hub events that ask for it, so panels whose own components come
/// later can already be opened and closed (and show their empty state).
/// </summary>
public sealed class PanelSwitch : Component
{
    public enum Kind { LeaderboardManager }

    public Kind kind;
    public GameObject? panel;
    private SDKMaster? _sdk;

    protected override void OnEnable()
    {
        _sdk = ReferencesMaster.sdkMaster;
        switch (kind)
        {
            case Kind.LeaderboardManager when _sdk != null: _sdk.ShowLeaderboardManagerPanel += ShowAsync; _sdk.CloseLeaderboardManager += Hide; break;
        }
    }

    protected override void OnDisable()
    {
        switch (kind)
        {
            case Kind.LeaderboardManager when _sdk != null: _sdk.ShowLeaderboardManagerPanel -= ShowAsync; _sdk.CloseLeaderboardManager -= Hide; break;
        }
    }

    public void Show() => panel?.SetActive(true);
    public void Hide() => panel?.SetActive(false);
    private Task ShowAsync() { Show(); return Task.CompletedTask; }
}

/// <summary>Writes the player's records and counters into labels when the screen starts and whenever the UI refreshes.</summary>
public sealed class RecordsView : Component
{
    public Label? bestScore, mostWords, longestWord, gamesFinished, lives;
    private GameManagerMaster? _gm;

    protected override void OnEnable()
    {
        _gm = ReferencesMaster.gameManagerMaster;
        if (_gm != null) _gm.RefreshUI += Refresh;
        Refresh();
    }

    // A first start fills in the player's values before the first frame, after this became active.
    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        if (_gm != null) _gm.RefreshUI -= Refresh;
    }

    public void Refresh()
    {
        static string N(int v) => v.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        if (bestScore != null) bestScore.text = N(LoadPlayerData.highScore);
        if (mostWords != null) mostWords.text = N(LoadPlayerData.highWords);
        if (longestWord != null) longestWord.text = LoadPlayerData.highLongestWord > 0 ? N(LoadPlayerData.highLongestWord) + " letters" : "-";
        if (gamesFinished != null) gamesFinished.text = N(LoadPlayerData.completedGames);
        if (lives != null) lives.text = LivesLine.Describe(LoadPlayerData.playerLifes);
    }
}
