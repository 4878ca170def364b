using System.Runtime.CompilerServices;
using System.Text;

namespace Quorvel.Rules;

/// <summary>
/// The seed of each mode's starting word on a given day: the same for every player and every process, from the day,
/// the mode and the word list (a stable hash of our own: string hashes change from one process to the next).
/// </summary>
public static class DailySeed
{
    private static readonly ConditionalWeakTable<WordDictionary, StrongBox<ulong>> s_fingerprints = new();

    public static ulong For(DateOnly day, string mode, WordDictionary dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        var fingerprint = s_fingerprints.GetValue(dictionary, d => new StrongBox<ulong>(Fingerprint(d.words))).Value;
        return Fnv(Encoding.UTF8.GetBytes($"quorvel-daily|{DayKey.Of(day)}|{mode}"), fingerprint);
    }

    private static ulong Fingerprint(IReadOnlyList<string> words)
    {
        var h = FnvOffset;
        foreach (var w in words)
        {
            h = Fnv(Encoding.UTF8.GetBytes(w), h);
            h = (h ^ '\n') * FnvPrime;
        }
        return h;
    }

    private const ulong FnvOffset = 14695981039346656037UL, FnvPrime = 1099511628211UL;

    private static ulong Fnv(byte[] bytes, ulong h)
    {
        foreach (var b in bytes) h = (h ^ b) * FnvPrime;
        return h;
    }
}
