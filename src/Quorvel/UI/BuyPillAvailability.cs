using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.UI;

/// <summary>
/// Dims a price pill while the player's coins do not cover its price, so a press that buys nothing is expected.
/// It changes only the look; what a press does stays with the shop.
/// </summary>
public sealed class BuyPillAvailability : Component
{
    public Func<int>? price;
    public Image? pill;
    public Label? priceText;
    public Color dimPillColor = Color.white, dimTextColor = Color.black;
    /// <summary>Decorations (the coin) drawn faint while the price is out of reach.</summary>
    public Graphic[] faded = Array.Empty<Graphic>();
    public float fadedAlpha = 0.35f;

    private Color _pill, _text;
    private Color[] _faded = Array.Empty<Color>();
    private bool _known;

    public bool affordable { get; private set; } = true;

    protected override void Start()
    {
        _pill = pill?.color ?? Color.white;
        _text = priceText?.color ?? Color.black;
        _faded = faded.Select(g => g.color).ToArray();
        _known = true;
        Apply(CanAfford());
    }

    protected override void Update()
    {
        var can = CanAfford();
        if (can != affordable) Apply(can);
    }

    private bool CanAfford() => LoadPlayerData.coins >= (price?.Invoke() ?? 0);

    private void Apply(bool can)
    {
        affordable = can;
        if (!_known) return;
        if (pill != null) pill.color = can ? _pill : dimPillColor;
        if (priceText != null) priceText.color = can ? _text : dimTextColor;
        for (var i = 0; i < faded.Length; i++) faded[i].color = can ? _faded[i] : _faded[i].WithAlpha(_faded[i].a * fadedAlpha);
    }
}
