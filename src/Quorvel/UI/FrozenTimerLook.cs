using System.Globalization;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.UI;

/// <summary>While a freeze holds the clock the timer bar turns icy and a chip on it counts the frozen seconds down.</summary>
public sealed class FrozenTimerLook : Component
{
    public FreezeTime? freeze;
    public Image? timerFill, track;
    public GameObject? chip;
    public Label? chipText;
    public Color frozenColor = Color.white, frozenTrackColor = Color.white;
    private Color _trackColor;
    private bool _trackKnown;

    public bool showing => chip != null && chip.activeSelf;

    protected override void Start()
    {
        chip?.SetActive(false);
        if (track != null) { _trackColor = track.color; _trackKnown = true; }
    }

    // After the HUD's own colour step, so the icy tint wins while frozen and the HUD eases back from it afterwards.
    protected override void LateUpdate()
    {
        var f = freeze.Live();
        var frozen = f is { isFrozen: true };
        if (chip != null && chip.activeSelf != frozen) chip.SetActive(frozen);
        if (track != null && _trackKnown) track.color = frozen ? frozenTrackColor : _trackColor;
        if (!frozen) return;
        if (timerFill != null) timerFill.color = frozenColor;
        if (chipText != null) chipText.text = "FROZEN " + ((int)MathF.Ceiling(f!.frozenSecondsLeft)).ToString(CultureInfo.InvariantCulture) + "s";
    }
}
