using System.Numerics;
using System.Text;

namespace Quorvel.Engine;

/// <summary>The root of a tree of widgets: the UI system's canvas, 1080 x 1920 portrait or 1080 high landscape.</summary>
public sealed class Canvas : Component
{
    /// <summary>The portrait canvas, which every scene without a landscape arrangement keeps.</summary>
    public const float ReferenceWidth = CanvasShapes.PortraitWidth, ReferenceHeight = CanvasShapes.PortraitHeight;
    private int _sortingOrder;
    private bool _landscapeArranged;

    /// <summary>
    /// Set by a screen whose widgets are arranged for a landscape canvas too. A scene with such a canvas gets the
    /// landscape canvas in a wide window; any canvas that does not say so is laid out on the portrait canvas and shown
    /// whole, scaled to fit and centred, so every screen stays whole until it has a landscape arrangement of its own.
    /// </summary>
    public bool landscapeArranged { get => _landscapeArranged; set { _landscapeArranged = value; Runtime.Current.ui.MarkDirty(); } }

    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; Runtime.Current.ui.MarkDirty(); } }

    /// <summary>
    /// A canvas of a picture the game draws for itself (a card to save as a file): it is never on the window and
    /// never hit; <see cref="UISystem.DrawListOf"/> lays it out at its own size.
    /// </summary>
    public bool offScreen { get => _offScreen; set { _offScreen = value; Runtime.Current.ui.MarkDirty(); } }
    private bool _offScreen;

    protected override void OnEnable() => Runtime.Current.ui.MarkDirty();
    protected override void OnDisable() => Runtime.Current.ui.MarkDirty();
}

/// <summary>Clips its children's drawing and hits to its rectangle.</summary>
public sealed class RectMask : Component { }

/// <summary>Anything drawn: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white;
    public Color color { get => _color; set => _color = value; }
    public bool raycastTarget = true;

    /// <summary>A multiplier set by a button's state (pressed, disabled).</summary>
    internal Color tint = Color.white;
    /// <summary>An opacity multiplier of a fade that stands in for a movement; kept apart from the colour so a fade
    /// in progress never overwrites what the game sets.</summary>
    internal float fade = 1f;

    protected override void OnEnable() => Runtime.Current.ui.MarkDirty();
    protected override void OnDisable() => Runtime.Current.ui.MarkDirty();
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical }

public sealed class Image : Graphic
{
    /// <summary>
    /// Written through fillAmount, which turns NaN into 0 before clamping, so a progress of 0 / 0
    /// shows an empty image.
    /// </summary>
    private float _fill = 1;
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    /// <summary>A filled image fills from the left, or from the bottom.</summary>
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>How much of a filled image shows, always within 0..1.</summary>
    public float fillAmount { get => _fill; set => _fill = Mathf.Clamp01(float.IsNaN(value) ? 0 : value); }
}

/// <summary>
/// The values are bit flags: BoldItalic is 1 + 2, and the text layout tests the two bits
/// separately.
/// </summary>
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldItalic = 3 }

/// <summary>Measures text for layout; the window's measurer uses the real font, the headless one a fixed advance.</summary>
public interface ITextMeasurer
{
    /// <summary>
    /// The wrapper passes one word or one space at a time, never a newline, and adds the widths up.
    /// </summary>
    float Width(string text, float size, bool bold, bool italic);
    /// <summary>
    /// The height before the label's lineSpacing is applied.
    /// </summary>
    float LineHeight(float size);
}

/// <summary>
/// Needs no font, so results depend only on length, size and weight: four characters at size 40 are
/// 88 wide, or 96 in bold, and a line is 50 high.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Width(string text, float size, bool bold, bool italic) => text.Length * size * (bold ? 0.6f : 0.55f);
    public float LineHeight(float size) => size * 1.25f;
}

/// <summary>One run of same-styled characters placed on a line; a null colour means the label's own colour.</summary>
public readonly record struct TextRun(string text, float x, float y, float size, Color? color, bool bold, bool italic);

public sealed class Label : Graphic
{
    private string _text = "";
    private float _fontSize = 36;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _wrap = true, _autoSize;
    private float _min = 18, _max = 72;
    /// <summary>
    /// A limit on drawing only, so changing it does not mark the layout dirty; the default shows
    /// the whole text.
    /// </summary>
    private int _maxVisible = int.MaxValue;
    /// <summary>
    /// Starts as true, so the first read of a measured value runs the layout.
    /// </summary>
    internal bool layoutDirty = true;
    internal List<TextRun> runs = new();
    internal float laidOutSize;
    internal Vector2 preferred;
    /// <summary>
    /// The rectangle and scale version of the last layout. Comparing them catches a resize or a new
    /// text scale, neither of which sets layoutDirty.
    /// </summary>
    private Rect _laidRect;
    private int _laidScale;

    /// <summary>
    /// Assigning the same text again costs no new layout.
    /// </summary>
    public string text { get => _text; set { var v = value ?? ""; if (v != _text) { _text = v; Dirty(); } } }
    public float fontSize { get => _fontSize; set { if (value != _fontSize) { _fontSize = value; Dirty(); } } }
    public FontStyle fontStyle { get => _fontStyle; set { if (value != _fontStyle) { _fontStyle = value; Dirty(); } } }
    public TextAnchor alignment { get => _alignment; set { if (value != _alignment) { _alignment = value; Dirty(); } } }
    public bool enableWordWrapping { get => _wrap; set { if (value != _wrap) { _wrap = value; Dirty(); } } }
    public bool enableAutoSizing { get => _autoSize; set { if (value != _autoSize) { _autoSize = value; Dirty(); } } }
    public float fontSizeMin { get => _min; set { if (value != _min) { _min = value; Dirty(); } } }
    public float fontSizeMax { get => _max; set { if (value != _max) { _max = value; Dirty(); } } }
    public bool richText = true;
    public float lineSpacing = 1f;

    /// <summary>How many characters are drawn; the rest stay hidden (typewriter effects).</summary>
    public int maxVisibleCharacters { get => _maxVisible; set => _maxVisible = Math.Max(0, value); }

    /// <summary>The characters of the text once tags are removed, as of the last layout.</summary>
    public int characterCount { get { ForceMeshUpdate(); return visibleText.Length; } }

    /// <summary>The font size in use after auto-size.</summary>
    public float fontSizeInUse { get { ForceMeshUpdate(); return laidOutSize; } }

    /// <summary>
    /// The width the text would take without word wrap, while preferredHeight is the height when
    /// wrapped to the current rectangle.
    /// </summary>
    public float preferredWidth { get { ForceMeshUpdate(); return preferred.X; } }
    public float preferredHeight { get { ForceMeshUpdate(); return preferred.Y; } }

    internal string visibleText { get; private set; } = "";
    public IReadOnlyList<TextRun> laidOutRuns { get { ForceMeshUpdate(); return runs; } }

    // New text can change the preferred size that a fitter or a layout group reads.
    private void Dirty() { layoutDirty = true; if (gameObject != null) transform.MarkLayoutDirty(); else Runtime.Current.ui.MarkDirty(); }

    // A copy lays out its own text: the template's laid-out runs must not be shared with it.
    protected override void OnCopied(IReadOnlyDictionary<object, object> map)
    {
        // A new list, not Clear: clearing a list still shared with the template would empty the
        // template's runs too.
        runs = new List<TextRun>();
        layoutDirty = true;
    }

    /// <summary>Lays the text out now for the current rectangle.</summary>
    public void ForceMeshUpdate()
    {
        var r = transform.rect;
        var scale = Runtime.Current.textScaleVersion;
        if (!layoutDirty && r == _laidRect && scale == _laidScale) return;
        _laidRect = r;
        _laidScale = scale;
        // The flag, rectangle and scale are stored before the layout runs, so a measuring getter
        // called during it returns at the test above instead of starting another layout.
        layoutDirty = false;
        TextLayout.Layout(this, r, Runtime.Current.ui.measurer);
    }

    internal void SetLayoutResult(string visible, float size, Vector2 pref)
    {
        visibleText = visible; laidOutSize = size; preferred = pref;
    }
}

/// <summary>Splits tagged text into styled spans, wraps them into lines and aligns the lines.</summary>
internal static class TextLayout
{
    private readonly record struct Span(string text, Color? color, bool bold, bool italic);

    public static List<(string text, Color? color, bool bold, bool italic)> Parse(string s, bool rich)
    {
        var result = new List<(string, Color?, bool, bool)>();
        if (!rich) { result.Add((s, null, false, false)); return result; }
        // Colours nest, so closing one brings back the colour around it. Bold and italic are
        // counted, so an inner closing tag does not end an outer one.
        var colors = new Stack<Color>();
        int bold = 0, italic = 0;
        var sb = new StringBuilder();
        // Closes the current span with the style in force, so it has to run before a tag changes
        // that style: "a<b>c</b>" gives a plain "a" and a bold "c".
        void Flush() { if (sb.Length > 0) { result.Add((sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0)); sb.Clear(); } }
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                // With no closing bracket ahead, the "<" is kept as plain text.
                var close = s.IndexOf('>', i);
                if (close > i)
                {
                    var tag = s.Substring(i + 1, close - i - 1).Trim();
                    var known = true;
                    var lower = tag.ToLowerInvariant();
                    if (lower == "b") { Flush(); bold++; }
                    else if (lower == "/b") { Flush(); bold = Math.Max(0, bold - 1); }
                    else if (lower == "i") { Flush(); italic++; }
                    else if (lower == "/i") { Flush(); italic = Math.Max(0, italic - 1); }
                    else if (lower.StartsWith("color=", StringComparison.Ordinal) && Color.TryParseHex(tag[6..].Trim('"', '\''), out var c)) { Flush(); colors.Push(c); }
                    else if (lower == "/color") { Flush(); if (colors.Count > 0) colors.Pop(); }
                    else known = false;
                    // Skips past a known tag. An unknown one, including a colour that does not
                    // parse, stays in the text: its "<" is appended and scanning goes on with the
                    // next character.
                    if (known) { i = close; continue; }
                }
            }
            sb.Append(s[i]);
        }
        Flush();
        return result;
    }

    public static void Layout(Label label, Rect r, ITextMeasurer m)
    {
        var parsed = Parse(label.text, label.richText);
        var baseBold = (label.fontStyle & FontStyle.Bold) != 0;
        var baseItalic = (label.fontStyle & FontStyle.Italic) != 0;
        // The label's own style is added to that of the tags, so a closing bold tag cannot undo a
        // bold label.
        var spans = parsed.Select(p => new Span(p.text, p.color, p.bold || baseBold, p.italic || baseItalic)).ToList();
        var visible = string.Concat(spans.Select(s => s.text));

        var scale = Runtime.Current.textScale;
        var size = label.fontSize;
        List<List<(Span span, string text, float width)>> lines;
        if (label.enableAutoSizing)
        {
            // Halves the range between the smallest and largest size twelve times, keeping the
            // last size that fits. From 18 to 72 that narrows it to about 0.013. If nothing fits,
            // the smallest size stays.
            float lo = label.fontSizeMin, hi = label.fontSizeMax * scale;
            size = lo;
            for (var iter = 0; iter < 12; iter++)
            {
                var mid = (lo + hi) / 2;
                var (w, h) = Measure(Wrap(spans, mid, r.width, label.enableWordWrapping, m), mid, m, label.lineSpacing);
                if (w <= r.width + 0.5f && h <= r.height + 0.5f) { size = mid; lo = mid; } else hi = mid;
            }
            // The midpoints approach the top size but do not reach it: without this test a text
            // that fits at 72 would be floored to 71. If any midpoint failed, hi is a size already
            // found too large.
            if (Fits(spans, hi, r, label, m)) size = hi;
            size = MathF.Floor(size);
        }
        else if (scale > 1 && !Fits(spans, size * scale, r, label, m))
        {
            // Larger text that would overflow its box shrinks back, never below the label's own size.
            float lo = size, hi = size * scale;
            // With a label size of 36 and a scale of 1.5 the search runs from 36 to 54; if text up
            // to about 45.3 fits, the result is 45.
            for (var iter = 0; iter < 8; iter++)
            {
                var mid = (lo + hi) / 2;
                if (Fits(spans, mid, r, label, m)) lo = mid; else hi = mid;
            }
            size = MathF.Floor(lo);
        }
        else size *= scale;
        lines = Wrap(spans, size, r.width, label.enableWordWrapping, m);
        var (totalW, totalH) = Measure(lines, size, m, label.lineSpacing);
        // Wraps again without a width limit, for the preferred width only. Explicit newlines still
        // break, so this is the width of the longest written line.
        var unwrapped = Wrap(spans, size, float.MaxValue, false, m);
        var prefW = Measure(unwrapped, size, m, label.lineSpacing).w;
        label.SetLayoutResult(visible, size, new Vector2(prefW, totalH));

        // Refills the same list, so a caller that kept laidOutRuns sees the new runs.
        label.runs.Clear();
        var lh = m.LineHeight(size) * label.lineSpacing;
        var col = (int)label.alignment % 3;
        var row = (int)label.alignment / 3;
        // Y grows upwards, so lines start at the top of the block and step down. In a rectangle
        // from 0 to 200 with a block of 100, the first line starts at 200, 150 or 100.
        var top = row switch { 0 => r.yMax, 1 => r.center.Y + totalH / 2, _ => r.yMin + totalH };
        var y = top;
        foreach (var line in lines)
        {
            var lw = line.Sum(x => x.width);
            // Worked out per line, so centred or right-aligned lines of different widths each line
            // up on their own.
            var x = col switch { 0 => r.xMin, 1 => r.center.X - lw / 2, _ => r.xMax - lw };
            foreach (var (span, text, width) in line)
            {
                // The y of a run is the top of its line, and x its left edge.
                if (text.Length > 0) label.runs.Add(new TextRun(text, x, y, size, span.color, span.bold, span.italic));
                x += width;
            }
            y -= lh;
        }
    }

    private static bool Fits(List<Span> spans, float size, Rect r, Label l, ITextMeasurer m)
    {
        var (w, h) = Measure(Wrap(spans, size, r.width, l.enableWordWrapping, m), size, m, l.lineSpacing);
        // The half unit of slack keeps rounding from rejecting text that just fits. A single word
        // wider than the rectangle also fails here, since words are not split.
        return w <= r.width + 0.5f && h <= r.height + 0.5f;
    }

    private static (float w, float h) Measure(List<List<(Span span, string text, float width)>> lines, float size, ITextMeasurer m, float spacing)
    {
        var w = lines.Count == 0 ? 0 : lines.Max(l => l.Sum(x => x.width));
        // Text with no characters still has one line, so an empty label keeps the height of a
        // line.
        return (w, lines.Count * m.LineHeight(size) * spacing);
    }

    /// <summary>Greedy word wrap across styled spans; explicit newlines always break.</summary>
    private static List<List<(Span, string, float)>> Wrap(List<Span> spans, float size, float maxWidth, bool wrap, ITextMeasurer m)
    {
        var lines = new List<List<(Span, string, float)>> { new() };
        float lineW = 0;
        foreach (var span in spans)
        {
            var parts = span.text.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                // A newline starts a line even if nothing follows, so blank lines keep their
                // height.
                if (p > 0) { lines.Add(new()); lineW = 0; }
                var words = SplitKeepingSpaces(parts[p]);
                foreach (var word in words)
                {
                    var w = m.Width(word, size, span.bold, span.italic);
                    // Breaks only when the line already holds something, so a word wider than the
                    // limit gets a line to itself and is not split. Spaces do not cause a break;
                    // they stay at the end of the line.
                    if (wrap && lineW > 0 && lineW + w > maxWidth && !string.IsNullOrWhiteSpace(word))
                    {
                        lines.Add(new()); lineW = 0;
                    }
                    // Drops spaces at the start of a later line: "a" and "  b" split by a newline
                    // give "a" and "b". The first line keeps its indent.
                    if (lineW == 0 && string.IsNullOrWhiteSpace(word) && lines.Count > 1 && lines[^1].Count == 0) continue;
                    var cur = lines[^1];
                    // Joins neighbouring words of an equal span, which gives one run per style
                    // stretch on a line instead of one per word.
                    if (cur.Count > 0 && cur[^1].Item1 == span) cur[^1] = (span, cur[^1].Item2 + word, cur[^1].Item3 + w);
                    else cur.Add((span, word, w));
                    lineW += w;
                }
            }
        }
        return lines;
    }

    /// <summary>
    /// The pieces joined together give back the input: "a  b" yields "a", two single spaces and
    /// "b". Only the space character splits, and an empty string yields nothing.
    /// </summary>
    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == ' ')
            {
                if (i > start) yield return s[start..i];
                yield return " ";
                start = i + 1;
            }
        }
        if (start < s.Length) yield return s[start..];
    }
}
