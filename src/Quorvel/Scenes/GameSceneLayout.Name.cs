using System.Numerics;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The results card's way to the name panel: a button while no name is set, the name once it is,
/// and the panel itself over the card, so nothing on the card is hidden until the player asks for it.</summary>
public sealed partial class GameSceneLayout
{
    public GameObject nameOffer = null!, namePanel = null!;
    public Label resultsNameText = null!;
    public Firebase_SetLeaderboardUsername names = null!;

    private static class NameMetrics
    {
        /// <summary>Between the missed words and the card's two buttons.</summary>
        public const float Top = 1528, Height = 84, Margin = 120;
    }

    /// <summary>The card's button that raises the hub's ShowUsernamePanel; its name is the one the menu's button has.</summary>
    public const string NameOfferButton = "____LOAD_SET_USERNAME";

    internal void BuildNameOffer(GameObject controller)
    {
        var slot = Ui.Band(finalPanel, "ResultsName", NameMetrics.Top, NameMetrics.Height, NameMetrics.Margin);
        resultsNameText = Ui.Text(Ui.Fill(slot, "ResultsNameText"), "", TextSize.Body, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var offer = nameOffer = Ui.Fill(slot, NameOfferButton);
        Ui.Command(offer, Theme.Accent, "CHOOSE A NAME FOR THE BOARDS", TextSize.Small, Theme.Ink, "pill");
        offer.SetActive(false);

        // Its own canvas, above the results card and the graphs under it.
        names = UsernamePanelLayout.Build(Ui.Canvas("NameCanvas", 4), controller);
        namePanel = names.usernameContainer!;
        names.setUserNameButton = offer;
        names.yourNameText = resultsNameText;
    }
}
