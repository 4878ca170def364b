using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>
/// Keeps a long entry inside its card: the label shrinks to fit on its own; once even its smallest size is too wide,
/// the text is pinned to the right edge (the letters being typed stay in view) and the card's mask clips the start.
/// </summary>
public sealed class EntryFit : Component
{
    public Label? label;
    public TextAnchor fitting = TextAnchor.MiddleCenter, overflowing = TextAnchor.MiddleRight;

    public bool isOverflowing { get; private set; }

    protected override void LateUpdate()
    {
        if (label == null) return;
        var over = label.preferredWidth > label.transform.rect.width + 0.5f;
        if (over == isOverflowing && label.alignment == (over ? overflowing : fitting)) return;
        isOverflowing = over;
        label.alignment = over ? overflowing : fitting;
    }
}
