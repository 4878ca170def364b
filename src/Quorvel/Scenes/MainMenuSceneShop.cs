using System.Numerics;
using Quorvel.Engine;
using Quorvel.Shop;
using Quorvel.UI;

namespace Quorvel.Scenes;

internal sealed partial class MainMenuLayout
{
    /// <summary>Sizes and places of the purchase question, inside its own card.</summary>
    private static class PurchaseMetrics
    {
        public static readonly Vector2 CardSize = new(880, 520);
        public const float QuestionTop = 70, QuestionHeight = 220, QuestionMargin = 60;
        public static readonly Vector2 ButtonSize = new(360, 130);
        public const float ButtonX = 200, ButtonY = 60;
    }

    /// <summary>The card that asks before a design or a booster is bought; the shop's two buyers use it.</summary>
    private void BuildPurchaseQuestion(PurchaseDesign purchaseDesign)
    {
        var panel = MenuUi.Overlay(_overlay, "PurchaseQuestionPanel");
        var card = MenuUi.Dialog(panel, "PurchaseQuestionDialog", PurchaseMetrics.CardSize);
        var q = card.AddComponent<PurchaseQuestion>();
        q.panel = panel;
        q.question = Ui.Text(Ui.Band(card, "Question", PurchaseMetrics.QuestionTop, PurchaseMetrics.QuestionHeight, PurchaseMetrics.QuestionMargin),
            "", TextSize.Title, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        q.question.enableWordWrapping = true;
        // CANCEL is drawn first, so Tab reaches it first, as STAY on the quit question.
        q.cancelButton = MenuUi.Wired(Ui.At(card, "CancelPurchaseButton", Ui.Bottom, new Vector2(-PurchaseMetrics.ButtonX, PurchaseMetrics.ButtonY), PurchaseMetrics.ButtonSize),
            "CANCEL", Theme.InkButton, Theme.Ink, q.Cancel, TextSize.Label);
        q.buyButton = MenuUi.Wired(Ui.At(card, "BuyPurchaseButton", Ui.Bottom, new Vector2(PurchaseMetrics.ButtonX, PurchaseMetrics.ButtonY), PurchaseMetrics.ButtonSize),
            "BUY", Theme.Accent, Theme.Ink, q.Buy, TextSize.Label);
        panel.SetActive(false);
        purchaseDesign.question = q;
        if (purchaseDesign.GetComponent<PurchaseBoosters>() is { } boosters) boosters.question = q;
        _back.purchaseQuestion = q;
    }
}


/// <summary>
/// Paints a shop item's preview in its design's colour and writes its title, once the item has been named
/// by its design key; and shows "tap to use" on a design that is bought but not in use.
/// </summary>
public sealed class DesignSwatch : Component
{
    public List<Image> swatches = new();
    public Label? title;
    public GameObject? price, selected, ownedHint;
    private string _painted = "";

    protected override void Update()
    {
        if (_painted != name) Paint();
        ownedHint?.SetActive(price is { activeSelf: false } && selected is { activeSelf: false });
    }

    private void Paint()
    {
        _painted = name;
        var design = ContentManagementSystemMaster.instance?.gameShopBackgroundsGameObjectReferences.design
            .FirstOrDefault(d => d.IsAlive && d.name == name);
        if (design != null)
            foreach (var s in swatches) s.color = design.color;
        if (title != null) title.text = ShopContent.TitleOf(name);
    }
}
