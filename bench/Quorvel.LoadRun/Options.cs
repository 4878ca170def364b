/*
 * Turns the command line into one settings object for the load run, or into an error text. Parse
 * starts from the field defaults and walks the arguments once; its local helpers share the loop
 * index and throw FormatException on a bad value, which the catch turns into a null result with
 * the message in error. A null result with an empty error means help was asked for. The check that
 * the server is on this machine comes last, when both the address and the permission to go remote
 * are known.
 */
using System.Globalization;
using System.Net;

namespace Quorvel.LoadRun;

/// <summary>
/// Decides both what is seeded and what is timed: Boards signs in, claims names and fills the
/// boards; Results signs in and writes one result per player; Runs stops seeding after the name
/// claim.
/// </summary>
public enum Mode { Boards, Results, Runs }

/// <summary>How the boards mix writes the boards: runs the server deals and scores, or direct posts (servers from before runs).</summary>
public enum Writes { Runs, Posts }

/// <summary>The run's settings from the command line, each bounded so a slip cannot run away.</summary>
public sealed class Options
{
    public Uri url = new("http://127.0.0.1:5080");
    public Mode mode = Mode.Boards;
    public Writes writes = Writes.Runs;
    /// <summary>Words a played run finds per mode (fewer where a round's letters give fewer).</summary>
    public int runWords = 20;
    /// <summary>
    /// The larger of the two concurrency values also sets the connection limit of the HTTP handler.
    /// </summary>
    public int players = 1000, seedConcurrency = 64, concurrency = 64;
    /// <summary>
    /// When this runs out no new turn starts, but requests in flight are still waited for.
    /// </summary>
    public TimeSpan duration = TimeSpan.FromSeconds(30);
    public long maxRequests = 10_000_000;
    /// <summary>Shares of board writes (a verified run, or a post), top-25 pages and own-entry reads in the timed phase.</summary>
    public int postShare = 20, topShare = 40, ownShare = 40;
    /// <summary>Of the own-entry reads, the percent that read the last-ranked entry.</summary>
    public int lastPercent = 10;
    public bool allowRemote;
    public int seed = 1;

    /// <summary>
    /// Printed for --help and after an error. Its defaults and ranges are typed by hand, so change
    /// them together with the fields above and the bounds in Parse.
    /// </summary>
    public const string Usage = """
        Quorvel.LoadRun: seeds players on a game server, then drives it for a while and reports the figures.

          --url URL              the server (default http://127.0.0.1:5080); loopback only unless --allow-remote
          --mode boards|results|runs
                                 boards: name claims, board writes, top-25 pages, own entry with rank (default)
                                 results: run results written and read back (the endpoints every server has)
                                 runs: named players' runs dealt and their results sent, nothing else
          --writes runs|posts    how the boards mode writes the boards: a run dealt and its result sent (default),
                                 or a direct post, for a server from before it dealt runs
          --run-words N          words a played run finds in each mode, 0..300 (default 20)
          --players N            players to seed, 1..2000000 (default 1000)
          --seed-concurrency N   requests in flight while seeding, 1..1024 (default 64)
          --concurrency N        requests in flight in the timed phase, 1..1024 (default 64)
          --duration SECONDS     length of the timed phase, 1..600 (default 30)
          --max-requests N       the timed phase stops after this many requests too (default 10000000)
          --mix WRITE:TOP:OWN    shares of the boards mix (default 20:40:40)
          --last-percent P       percent of own-entry reads that read the last-ranked entry (default 10)
          --random-seed N        seed of the choices (default 1)
          --allow-remote         allow a server that is not on this machine
        """;

    /// <summary>The options, or null with <paramref name="error"/> set (empty for --help).</summary>
    public static Options? Parse(string[] args, out string error)
    {
        // Options not given keep their field defaults; one given twice takes its last value.
        var o = new Options();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Moves the loop's own index, so the value is not read again as an option. It takes
            // whatever comes next: "--players --mode" fails with "--mode" named as the bad number.
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value");
            int Int(int min, int max)
            {
                var text = Next();
                // NumberStyles.None allows digits only, so "-5", "+5" and "1,000" are refused. A
                // number too big for an int fails here as well and gets the same range message.
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                    throw new FormatException($"{a} takes a whole number from {min} to {max}, not '{text}'");
                return v;
            }
            try
            {
                switch (a)
                {
                    // Leaves at once with error still empty, which Main reads as exit code 0.
                    // Arguments after it are not looked at, but a bad one before it has already
                    // ended the parse.
                    case "--help" or "-h": return null;
                    case "--url":
                        // The scheme test is needed because other absolute URIs, such as file or
                        // ftp ones, parse too.
                        if (!Uri.TryCreate(Next(), UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
                            throw new FormatException("--url takes an http or https URL");
                        o.url = u;
                        break;
                    case "--mode":
                        o.mode = Next() switch
                        {
                            "boards" => Mode.Boards,
                            "results" => Mode.Results,
                            "runs" => Mode.Runs,
                            var m => throw new FormatException($"--mode is runs, boards or results, not '{m}'"),
                        };
                        break;
                    case "--writes":
                        o.writes = Next() switch
                        {
                            "runs" => Writes.Runs,
                            "posts" => Writes.Posts,
                            var w => throw new FormatException($"--writes is runs or posts, not '{w}'"),
                        };
                        break;
                    case "--run-words": o.runWords = Int(0, 300); break;
                    case "--players": o.players = Int(1, 2_000_000); break;
                    case "--seed-concurrency": o.seedConcurrency = Int(1, 1024); break;
                    case "--concurrency": o.concurrency = Int(1, 1024); break;
                    case "--duration": o.duration = TimeSpan.FromSeconds(Int(1, 600)); break;
                    case "--max-requests": o.maxRequests = Int(1, int.MaxValue); break;
                    case "--last-percent": o.lastPercent = Int(0, 100); break;
                    case "--random-seed": o.seed = Int(0, int.MaxValue); break;
                    case "--allow-remote": o.allowRemote = true; break;
                    case "--mix":
                        var parts = Next().Split(':');
                        // All three parts are checked before any is parsed, so the int.Parse calls
                        // below meet only digits that fit. "20:40" fails on the count and
                        // "20:40:-1" on the sign.
                        if (parts.Length != 3 || !parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
                            throw new FormatException("--mix takes three whole numbers, WRITE:TOP:OWN");
                        (o.postShare, o.topShare, o.ownShare) = (int.Parse(parts[0], CultureInfo.InvariantCulture),
                            int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
                        // Shares are relative and need not total 100: 1:1:2 gives a quarter, a
                        // quarter and a half. With a total of 0 the draw in Drive would have no
                        // range to pick from.
                        if (o.postShare + o.topShare + o.ownShare == 0) throw new FormatException("--mix needs a share above 0");
                        break;
                    default: throw new FormatException($"unknown option '{a}'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
            catch (OverflowException)
            {
                error = $"{a}: a number is too large";
                return null;
            }
        }
        // Done after the loop so that --allow-remote works before or after --url.
        if (!o.allowRemote && !IsLoopback(o.url))
        {
            error = $"{o.url.Host} is not this machine; give --allow-remote to drive it anyway";
            return null;
        }
        return o;
    }

    /// <summary>
    /// The second test reads the host as an address, without the brackets IPv6 has in a URL, so
    /// "[::1]" becomes "::1". No name is looked up here.
    /// </summary>
    private static bool IsLoopback(Uri url) =>
        url.IsLoopback || (IPAddress.TryParse(url.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
