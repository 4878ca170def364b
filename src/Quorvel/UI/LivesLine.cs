using System.Globalization;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.UI;

/// <summary>Tells the player on the pause card what a restart costs.</summary>
public sealed class LivesLine : Component
{
    public Label? label;
    private int _shown = int.MinValue;

    /// <summary>
    /// What the lives count means to the player, worded the same on the home screen and the pause card: the restart
    /// that takes the last life plays the advert, so with n lives n - 1 restarts are free.
    /// </summary>
    public static string Describe(int lives) => lives switch
    {
        <= 1 => "The next restart plays a short advert.",
        2 => "1 restart left before an advert",
        _ => (lives - 1).ToString(CultureInfo.InvariantCulture) + " restarts left before an advert",
    };

    protected override void Update()
    {
        var lives = LoadPlayerData.playerLifes;
        if (lives == _shown || label == null) return;
        _shown = lives;
        label.text = Describe(lives);
    }
}
