using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Player;

namespace Quorvel.UI;

/// <summary>Chooses what the end-of-run display board offers: the statistics graphs, the feedback form or the rating prompt.</summary>
public sealed class DisplayBoardContentMaster : Component
{
    public SDKMaster? sdkMaster;
    public GraphMaster? graphMaster;
    public GameManagerMaster? gameManagerMaster;
    public UIAnimationsMaster? uiAnimationsMaster;
    /// <summary>Where the scene has one, the button on the results card that opens the name panel; the panel
    /// itself would cover the card the player has just earned, so it waits to be asked for.</summary>
    public GameObject? nameOffer;

    /// <summary>The uniform draw in [0, 1]; a scene or a test may put its own source here.</summary>
    public Func<double> randomValue = () => RandomSource.value;

    public const double GraphsUpTo = 0.96, FeedbackFrom = 0.98;

    protected override void OnEnable()
    {
        sdkMaster = ReferencesMaster.sdkMaster;
        graphMaster = ReferencesMaster.graphMaster;
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        if (gameManagerMaster != null) gameManagerMaster.DecideWhatContentToShow += DecideWhatContentToShow;
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null) gameManagerMaster.DecideWhatContentToShow -= DecideWhatContentToShow;
    }

    public void DecideWhatContentToShow()
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "our completed games = {0}", LoadPlayerData.completedGames));
        if (nameOffer != null)
            nameOffer.SetActive(string.IsNullOrEmpty(LoadPlayerData.userName) && LoadPlayerData.completedGames >= 1);
        else if (LoadPlayerData.completedGames == 1)
        {
            sdkMaster.Live()?.CallEventShowUsernamePanel();
            Log.Info("completed games is equal to 1 so now show the username panel");
        }
        var v = randomValue();
        // Said in the log, so a report of what covered the results card can be read back.
        if (v <= GraphsUpTo) { Log.Info(PickedLine + "the graphs"); ShowGraphs(); }
        else if (v >= FeedbackFrom) { Log.Info(PickedLine + "the feedback form"); ShowFeedback(); }
        else { Log.Info(PickedLine + "the rating prompt"); ShowRateGame(); }
    }

    /// <summary>The start of the log line that names what the results card brings along.</summary>
    public const string PickedLine = "After the results card: ";

    public void ShowGraphs()
    {
        // The run's history is still being read again when its card is opened: draw once the read is in.
        if (ReferencesMaster.gameController.Live()?.cloudSave is { IsCompleted: false } read) _ = TurnOnGraphsAfter(read);
        else graphMaster.Live()?.CallEventTurnOnGraphs();
        uiAnimationsMaster.Live()?.CallEventLoadInGraphs();
    }

    private async Task TurnOnGraphsAfter(Task read)
    {
        try { await read; }
        catch (Exception e) { Log.Warning($"Reading the last runs failed: {e.Message}"); }
        graphMaster.Live()?.CallEventTurnOnGraphs();
    }

    public void ShowFeedback()
    {
        gameManagerMaster.Live()?.CallEventDisplayFeedback();
        uiAnimationsMaster.Live()?.CallEventLoadInFeedback();
    }

    public void ShowRateGame()
    {
        gameManagerMaster.Live()?.CallEventCheckToShowRatingsPanelDisplayBoard();
        uiAnimationsMaster.Live()?.CallEventLoadInRateGame();
    }
}
