using Quorvel.Engine;

namespace Quorvel.Online;

/// <summary>The parts of one board card: its three labels and the three medals (hidden on the template).</summary>
public sealed class LeaderboardCardValues : Component
{
    public Label? rankText;
    public Label? userNameText;
    public Label? score;
    public GameObject? topThreeIconGold;
    public GameObject? topThreeIconSilver;
    public GameObject? topThreeIconBronze;

    /// <summary>Shows the medal of a place on the board, or none below the third.</summary>
    public void ShowMedal(long rank)
    {
        topThreeIconGold?.SetActive(rank == 1);
        topThreeIconSilver?.SetActive(rank == 2);
        topThreeIconBronze?.SetActive(rank == 3);
    }
}
