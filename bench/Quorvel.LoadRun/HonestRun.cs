using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.LoadRun;

/// <summary>
/// Plays a dealt run as a steady typist would: in every round, words that start with that round's letters, each a
/// comfortable margin slower than the typing bound, none at a round's edge. Every run it builds passes the referee.
/// </summary>
public static class HonestRun
{
    /// <summary>Seconds kept clear of a round's edges, well past the referee's grace.</summary>
    public const double EdgeMargin = 1.0;

    /// <summary>A played run of up to <paramref name="wordsPerMode"/> words a mode (fewer where the letters give fewer).</summary>
    public static RunPlayBody Play(WordDictionary dictionary, RunDeal deal, int wordsPerMode)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        var modes = new List<PlayedMode>();
        foreach (var mode in RunShape.Modes)
        {
            var start = RunReferee.StartingWord(dictionary, deal, mode) ?? "";
            var words = new List<PlayedWord>();
            var rounds = RunShape.Rounds(mode);
            var perRound = Math.Max(1, wordsPerMode / rounds);
            for (var round = 0; round < rounds; round++)
            {
                var letters = RunShape.LettersOfRound(mode, round);
                var prefix = start[..Math.Min(letters, start.Length)];
                var t = RunShape.StartDelaySeconds + round * deal.timePerRound + EdgeMargin;
                var until = RunShape.StartDelaySeconds + (round + 1) * deal.timePerRound - EdgeMargin;
                var taken = 0;
                foreach (var w in WithPrefix(dictionary, prefix))
                {
                    if (taken == perRound) break;
                    if (used.Contains(w)) continue;
                    var step = (w.Length - letters + 1) * RunReferee.SecondsPerKey * 1.25;
                    if (t + step > until) break;
                    t += step;
                    used.Add(w);
                    words.Add(new PlayedWord(w, t));
                    taken++;
                }
            }
            modes.Add(new PlayedMode(mode, words, []));
        }
        return new RunPlayBody(modes);
    }

    /// <summary>How long the modes of a run last at least: what a deal must lie in the past for its result to be taken at once.</summary>
    public static double Lasts(double timePerRound) => RunShape.Modes.Sum(m => RunReferee.ModeEnd(m, timePerRound, []));

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<WordDictionary, Dictionary<string, string[]>> s_byPrefix = new();

    // Every word of the list under each prefix of up to four letters, made once per list.
    private static string[] WithPrefix(WordDictionary dictionary, string prefix)
    {
        var index = s_byPrefix.GetValue(dictionary, d =>
        {
            var lists = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            foreach (var w in d.words)
                for (var n = 1; n <= Math.Min(4, w.Length); n++)
                {
                    var key = w[..n];
                    if (!lists.TryGetValue(key, out var list)) lists[key] = list = [];
                    list.Add(w);
                }
            return lists.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal);
        });
        return index.TryGetValue(prefix, out var words) ? words : [];
    }
}
