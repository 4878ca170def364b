using System.Globalization;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Shop;

/// <summary>
/// The card that asks once before coins are spent: "Buy Ruby for 300 coins?" with BUY and CANCEL. Enter buys and the
/// back key cancels (the back-key chain asks it first); nothing is spent until BUY. Tab starts on CANCEL, drawn first,
/// as on the other question cards. Closing it puts the ring back on the item that opened it.
/// </summary>
public sealed class PurchaseQuestion : Component
{
    public GameObject? panel;
    public Label? question;
    public Button? buyButton, cancelButton;

    private Action? _purchase;
    private Selectable? _opener;
    private bool _ringWasShown;

    /// <summary>The question as the card shows it.</summary>
    public static string QuestionFor(string item, int price) =>
        "Buy " + item + " for " + price.ToString("N0", CultureInfo.CurrentCulture) + " coins?";

    /// <summary>Whether the card is up and waiting for an answer.</summary>
    public bool asking => _purchase != null && panel is { activeInHierarchy: true };

    /// <summary>Shows the question; <paramref name="purchase"/> runs only if the player answers BUY.</summary>
    public void Ask(string item, int price, Action purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        if (panel == null) return;
        var focus = Runtime.Current.ui.keyFocus;
        _opener = focus.current;
        _ringWasShown = focus.ringShown;
        _purchase = purchase;
        if (question != null) question.text = QuestionFor(string.IsNullOrWhiteSpace(item) ? "this" : item, price);
        panel.SetActive(true);
        ReferencesMaster.soundMaster.Live()?.PlayOpenButtonSound();
    }

    public void Buy()
    {
        var purchase = _purchase;
        if (purchase == null) return;
        Close();
        purchase();
    }

    public void Cancel()
    {
        if (_purchase == null) return;
        Close();
        ReferencesMaster.soundMaster.Live()?.PlayCloseButtonSound();
    }

    private void Close()
    {
        _purchase = null;
        panel?.SetActive(false);
        if (_ringWasShown && _opener is { IsAlive: true } opener) Runtime.Current.ui.keyFocus.Set(opener);
        _opener = null;
    }

    // The ring takes Enter first when it is on one of the card's buttons; otherwise Enter answers BUY.
    protected override void Update()
    {
        if (asking && (Input.GetKeyDown(KeyCode.Return))) Buy();
    }
}
