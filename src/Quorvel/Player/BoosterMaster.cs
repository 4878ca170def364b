using Quorvel.Engine;

namespace Quorvel.Player;

/// <summary>
/// The booster hub, through which the booster buttons reach the booster components.
/// Same mechanism as <see cref="Core.GameManagerMaster"/> (see its remarks).
/// </summary>
public partial class BoosterMaster : Component
{
    public delegate void Boosters(int value);
    public delegate string? GetWord();

    public event Boosters? FreezeTime;
    public event Boosters? GiveWords;
    public event Boosters? GiveHints;
    public event Boosters? GiveLives;
    public event GetWord? GetWordToSubmit;

    /// <summary><paramref name="value"/> is the freeze length in seconds.</summary>
    public void CallEventFreezeTime(int value) => FreezeTime?.Invoke(value);
    public void CallEventGiveWords(int value) => GiveWords?.Invoke(value);
    public void CallEventGiveHints(int value) => GiveHints?.Invoke(value);
    public void CallEventGiveLives(int value) => GiveLives?.Invoke(value);
    /// <summary>The last subscriber's word; null when nobody subscribed.</summary>
    public string? CallEventGetWordToSubmit() => GetWordToSubmit?.Invoke();
}
