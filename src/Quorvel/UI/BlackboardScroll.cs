using System.Globalization;
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>
/// Lets the chalkboard hold every word of a mode: its two columns sit in one scrolling content that grows a row
/// per two words, the newest word is brought into view as it arrives, the player can scroll back with the wheel
/// or a drag, and the title shows how many words there are. Entries far outside the view are not drawn.
/// </summary>
public sealed class BlackboardScroll : Component
{
    public UIMaster? uiMaster;
    public ScrollRect? scroll;
    public RectTransform? content;
    public Label? title;
    public string titleText = "FOUND WORDS";
    /// <summary>The height of one entry at the standard text size and the gap between two rows.</summary>
    public float rowHeight = 52, rowSpacing = 2;
    /// <summary>The row height in use: it grows with the player's text size, so larger words keep their size.</summary>
    public float RowHeight => rowHeight * _scale;
    /// <summary>Rows kept drawn above and below the view, so a drag never shows a gap before the next pass.</summary>
    public int spareRows = 1;

    private int _shownCount = -1;
    private float _shownScroll = float.NaN;
    private int _culledCount = -1;
    private float _scale = 1f;

    public int wordCount => uiMaster?.listOfWordsOnBlackboard.Count ?? 0;

    protected override void OnEnable() => scroll?.onValueChanged.AddListener(OnScrolled);
    protected override void OnDisable() => scroll?.onValueChanged.RemoveListener(OnScrolled);

    private void OnScrolled(Vector2 _) => Cull();

    /// <summary>The words are counted each frame (an int compare); the work only happens when the count changed.</summary>
    protected override void LateUpdate()
    {
        var n = wordCount;
        var scale = Runtime.Current.textScale;
        if (scale != _scale)
        {
            _scale = scale;
            Resize();
            _shownCount = -1;
        }
        if (n == _shownCount) return;
        var grew = n > _shownCount;
        _shownCount = n;
        if (title != null) title.text = titleText + " \u00B7 " + n.ToString(CultureInfo.InvariantCulture);
        if (content == null) return;
        var rows = (n + 1) / 2;
        content.sizeDelta = new Vector2(content.sizeDelta.X, rows == 0 ? 0 : rows * RowHeight + (rows - 1) * rowSpacing);
        // A new word scrolls to the bottom row, where it was added; a cleared board starts at the top.
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, grew ? HiddenHeight() : 0);
        if (scroll?.verticalScrollbar is { } bar)
        {
            var fits = HiddenHeight() <= 0;
            bar.gameObject.SetActive(!fits);
            if (!fits) scroll.verticalNormalizedPosition = scroll.verticalNormalizedPosition;
        }
        Cull();
    }

    /// <summary>Gives every entry, and the templates new ones are copied from, the row height of the text size in use.</summary>
    private void Resize()
    {
        if (uiMaster == null) return;
        var h = RowHeight;
        foreach (var r in uiMaster.listOfWordsOnBlackboard.Append(uiMaster.oddWordPrefab).Append(uiMaster.evenWordPrefab))
            if (r != null && r.IsAlive) r.sizeDelta = new Vector2(r.sizeDelta.X, h);
        _shownScroll = float.NaN;
    }

    /// <summary>How far the content reaches below the view; 0 while every row fits.</summary>
    public float HiddenHeight()
    {
        if (content == null || scroll?.viewport is not { } view) return 0;
        return MathF.Max(0, content.sizeDelta.Y - view.rect.height);
    }

    /// <summary>Draws only the entries whose rows lie in or next to the view; the layout keeps every entry.</summary>
    private void Cull()
    {
        if (uiMaster == null || content == null || scroll?.viewport is not { } view) return;
        var top = content.anchoredPosition.Y;
        if (top == _shownScroll && _culledCount == wordCount) return;
        _shownScroll = top;
        _culledCount = wordCount;
        var pitch = RowHeight + rowSpacing;
        var first = (int)MathF.Floor(top / pitch) - spareRows;
        var last = (int)MathF.Ceiling((top + view.rect.height) / pitch) + spareRows;
        var list = uiMaster.listOfWordsOnBlackboard;
        for (var i = 0; i < list.Count; i++)
        {
            var row = i / 2;
            var label = list[i].IsAlive ? list[i].GetComponent<Label>() : null;
            if (label == null) continue;
            var show = row >= first && row <= last;
            if (label.enabled != show) label.enabled = show;
        }
    }

    /// <summary>True when the entry with this number (from 1) is drawn and lies wholly inside the view.</summary>
    public bool IsInView(int number)
    {
        var list = uiMaster?.listOfWordsOnBlackboard;
        if (list == null || number < 1 || number > list.Count || scroll?.viewport is not { } view) return false;
        var entry = list[number - 1];
        if (!entry.IsAlive || entry.GetComponent<Label>() is not { enabled: true }) return false;
        var r = entry.worldRect;
        var v = view.worldRect;
        return r.yMin >= v.yMin - 0.5f && r.yMax <= v.yMax + 0.5f && r.xMin >= v.xMin - 0.5f && r.xMax <= v.xMax + 0.5f;
    }
}
