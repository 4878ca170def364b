using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>Gives a tab button's label automatic sizing and one font size, so all tabs read alike.</summary>
public sealed class FormatMainMenuButtonText : Component
{
    public Label? buttonText;
    public float fontSize = 20;

    protected override void Start()
    {
        buttonText = GetComponentInChildren<Label>(includeInactive: true);
        if (buttonText == null) return;
        buttonText.enableAutoSizing = true;
        buttonText.fontSize = fontSize;
    }
}
