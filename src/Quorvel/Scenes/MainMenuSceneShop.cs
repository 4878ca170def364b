using System.Numerics;
using Quorvel.Engine;
using Quorvel.Shop;
using Quorvel.UI;

namespace Quorvel.Scenes;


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
