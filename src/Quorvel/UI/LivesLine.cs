using System.Globalization;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.UI;

/// <summary>Tells the player on the pause card what a restart costs.</summary>
public sealed class LivesLine : Component
{
    public Label? label;
    private int _shown = int.MinValue;

    protected override void Update()
    {
        var lives = LoadPlayerData.playerLifes;
        if (lives == _shown || label == null) return;
        _shown = lives;
        label.text = lives <= 1
            ? "The next restart plays a short advert."
            : "Restarts left before an advert: " + (lives - 1).ToString(CultureInfo.InvariantCulture);
    }
}
