/*
 * Turns a seed into the bytes of one save file. Make picks a kind of damage, RealFile builds a
 * varied record and writes it with one of two writers, and Mutate damages a copy of the result.
 * The helpers share a single Random, so the order and number of draws decide the file: adding,
 * removing or moving a draw changes what a seed produces, and a seed noted from an earlier run
 * then names another file.
 */
namespace Quorvel.Tests.Player;

using Quorvel.Player;
using Quorvel.Player.SaveFile;

/// <summary>
/// Seeded damaged and hostile save files: real files of varied records (in the game's writer's bytes and in the
/// standard serializer's), then bit flips, truncations, splices of two files, huge counts, empty entries, wrong
/// record kinds and out-of-range values. One seed gives one file, always the same.
/// </summary>
internal static class SaveFileFuzz
{
    /// <summary>
    /// The order matters: Make picks the steps of a Mixed file by position, leaving out the first
    /// kind and the last. OutOfRange must stay first and Mixed last, with new kinds between them.
    /// </summary>
    public enum Kind { OutOfRange, BitFlips, Truncation, Splice, HugeCount, EmptyEntries, WrongRecordKind, ByteRuns, Mixed }

    private static readonly Kind[] s_kinds = Enum.GetValues<Kind>();

    // The record kinds of the format, and bytes that are none of them.
    private static readonly byte[] s_recordKinds = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 0x7F, 0xFF];

    /// <summary>
    /// Holds negative counts as well as large ones; the last value is one above the reader's own
    /// slot limit, to meet that check right at its edge.
    /// </summary>
    private static readonly int[] s_hugeCounts = [int.MaxValue, int.MinValue, -1, 0x40000000, 0x7FFFFFF0, 1_000_001, 65_536, PlayerDataReader.MaxDesignSlots + 1];

    /// <summary>The file for case <paramref name="seed"/>, and how it was made.</summary>
    public static (byte[] file, Kind kind) Make(int seed)
    {
        var r = new Random(seed);
        var kind = s_kinds[r.Next(s_kinds.Length)];
        var file = RealFile(r);
        switch (kind)
        {
            case Kind.OutOfRange: break; // the record itself holds them
            case Kind.Mixed:
                // Two to four damages, each applied to the result of the one before. With nine
                // kinds the index runs from 1 to 7, BitFlips to ByteRuns.
                for (var n = r.Next(2, 5); n > 0; n--) file = Mutate(r, s_kinds[r.Next(1, s_kinds.Length - 1)], file);
                break;
            default:
                file = Mutate(r, kind, file);
                break;
        }
        return (file, kind);
    }

    private static byte[] Mutate(Random r, Kind kind, byte[] file)
    {
        var b = (byte[])file.Clone();
        // An earlier Truncation in a Mixed file can leave no bytes, and the cases below index into
        // the array.
        if (b.Length == 0) return b;
        switch (kind)
        {
            case Kind.BitFlips:
                // One to eight flips; two may hit the same bit and cancel out, so a file can come
                // through unchanged and still load.
                for (var n = r.Next(1, 9); n > 0; n--) b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                return b;
            case Kind.Truncation:
                // The new length runs from 0 to one less than the old, so the file gets shorter
                // and may end up empty.
                return b[..r.Next(b.Length)];
            case Kind.Splice:
                {
                    var other = RealFile(r);
                    // The upper bound is one past the length, so a cut may keep the whole of a
                    // file or nothing of it.
                    var cut = r.Next(b.Length + 1);
                    var from = r.Next(other.Length + 1);
                    return [.. b[..cut], .. other[from..]];
                }
            case Kind.HugeCount:
                {
                    // A length, count, id or size: a small number somewhere, made enormous.
                    var at = SmallNumberAt(r, b) ?? r.Next(Math.Max(1, b.Length - 4));
                    // Files under four bytes have no room for the number and stay as they are.
                    if (at + 4 > b.Length) return b;
                    BitConverter.TryWriteBytes(b.AsSpan(at, 4), s_hugeCounts[r.Next(s_hugeCounts.Length)]);
                    return b;
                }
            case Kind.EmptyEntries:
                {
                    // A null, or a run of nulls, where a record starts.
                    var at = RecordStartAt(r, b);
                    // Half the time the byte is overwritten with a null record and the length
                    // stays the same. Otherwise a run is inserted before it and the rest moves
                    // along: two bytes for kind 13 with its one-byte count, five for kind 14 with
                    // its four-byte count.
                    if (r.Next(2) == 0) { b[at] = 10; return b; }
                    byte[] run = r.Next(2) == 0 ? [13, (byte)r.Next(256)] : [14, .. BitConverter.GetBytes(s_hugeCounts[r.Next(s_hugeCounts.Length)])];
                    return [.. b[..at], .. run, .. b[at..]];
                }
            case Kind.WrongRecordKind:
                // Replaces one or two bytes; the draw may pick the value already there.
                for (var n = r.Next(1, 3); n > 0; n--) b[RecordStartAt(r, b)] = s_recordKinds[r.Next(s_recordKinds.Length)];
                return b;
            case Kind.ByteRuns:
                {
                    // A stretch repeated, removed, or filled with one byte.
                    var at = r.Next(b.Length);
                    // At most 63 bytes, cut to what is left of the file; since the start lies
                    // inside the file, at least one byte is taken.
                    var len = Math.Min(r.Next(1, 64), b.Length - at);
                    // For the bytes ABCDE with start 1 and length 2, the arms give ABCBCDE, ADE
                    // and AxxDE.
                    return r.Next(3) switch
                    {
                        0 => [.. b[..(at + len)], .. b[at..]],
                        1 => [.. b[..at], .. b[(at + len)..]],
                        _ => [.. b[..at], .. Enumerable.Repeat((byte)r.Next(256), len), .. b[(at + len)..]],
                    };
                }
            default:
                return b;
        }
    }

    /// <summary>
    /// Tries up to 64 random offsets for four bytes that read as a number from 1 to 4999, the sort
    /// of value a length or an id has. Offsets are not aligned, as fields after a string can start
    /// anywhere. Null means none was found, and the caller then takes a random offset.
    /// </summary>
    private static int? SmallNumberAt(Random r, byte[] b)
    {
        for (var tries = 0; tries < 64; tries++)
        {
            var at = r.Next(Math.Max(1, b.Length - 4));
            if (at + 4 > b.Length) break;
            var v = BitConverter.ToInt32(b, at);
            if (v is > 0 and < 5000) return at;
        }
        return null;
    }

    /// <summary>
    /// Guesses a record start by the byte's value without parsing the file, so the hit may lie
    /// inside a string or a number. After 64 misses any position will do. The array must not be
    /// empty, which Mutate has checked.
    /// </summary>
    private static int RecordStartAt(Random r, byte[] b)
    {
        for (var tries = 0; tries < 64; tries++)
        {
            var at = r.Next(b.Length);
            if (b[at] is 1 or 5 or 6 or 7 or 9 or 10 or 12 or 13 or 14 or 15 or 16 or 17) return at;
        }
        return r.Next(b.Length);
    }

    /// <summary>A whole file of a varied record, some of its values outside what the game produces.</summary>
    private static byte[] RealFile(Random r)
    {
        // The initialisers run from top to bottom, each with draws of its own, so moving a line
        // changes the file for a seed. Days stop at 28, which is valid in every month.
        var d = new PlayerData
        {
            storedDataSet = r.Next(2) == 0,
            storedLanguageSet = Text(r),
            storedPrivacyPolicyAccepted = r.Next(2) == 0,
            storedCoins = Count(r),
            storedGems = Count(r),
            storedHighScore = Count(r),
            storedHighWords = Count(r),
            storedHighLongestWord = Count(r),
            storedPlayerDeaths = Count(r),
            storedRestarts = Count(r),
            storedAdsWatched = Count(r),
            storedCompletedGames = Count(r),
            storedBoosterFT = Count(r),
            storedBoosterGW = Count(r),
            storedBoosterGH = Count(r),
            storedBoosterGL = Count(r),
            storeTimePerRound = Number(r, 30),
            storedNumberRestartsToShowAd = Number(r, 4),
            storedEnumForHomeScreenText = Number(r, 0),
            storedFirebaseTotalWordsEntered = Number(r, 10),
            storedFirebaseTotalScore = Number(r, 100),
            storedFirebaseLongestWordInGame = Number(r, 7),
            storedNativeAdIDAndroid = Text(r),
            storedVideoAdIDAndroid = Text(r),
            storedUserId = Text(r),
            storedUserName = Text(r),
            storedFirebaseUpdateDate = r.Next(3) == 0 ? default : new DateTime(2020 + r.Next(10), 1 + r.Next(12), 1 + r.Next(28), 0, 0, 0, DateTimeKind.Utc),
        };
        d.storedGameShopDesignInventoryBackgrounds = Designs(r, "background");
        // One time in five both fields hold the same list instance, so the file refers to it
        // twice.
        d.storedGameShopDesignInventoryKeyboards = r.Next(5) == 0 ? d.storedGameShopDesignInventoryBackgrounds : Designs(r, "keyboard");
        d.storedGameShopDesignInventoryThemes = Designs(r, "theme");
        // Empty entries and shared lists: only the standard serializer writes them as the game never would.
        var hostileLists = d.storedGameShopDesignInventoryThemes is { Count: > 0 } && r.Next(4) == 0;
        // The index is below the count, so the null lands before an existing entry and not in the
        // unused slots at the end.
        if (hostileLists) d.storedGameShopDesignInventoryThemes!.Insert(r.Next(d.storedGameShopDesignInventoryThemes.Count), null!);
        // A list with an empty entry goes to the standard serializer without a further draw; other
        // records go to either writer with equal chance.
        return hostileLists || r.Next(2) == 0 ? ReferenceSerializer.SerializeAsSaveFile(d) : PlayerDataWriter.ToBytes(d);
    }

    /// <summary>
    /// Two arms in six give negative numbers, which a load must not let into the state.
    /// int.MaxValue is extreme but counts as in range.
    /// </summary>
    private static int Count(Random r) => r.Next(6) switch
    {
        0 => -r.Next(1, 1000),
        1 => int.MinValue,
        2 => int.MaxValue,
        _ => r.Next(0, 100_000),
    };

    /// <summary>
    /// Two arms in eight give the usual value. The others are not finite, negative, or finite but
    /// extreme, so a check for finite values alone does not cover them.
    /// </summary>
    private static float Number(Random r, float usual) => r.Next(8) switch
    {
        0 => float.NaN,
        1 => float.PositiveInfinity,
        2 => float.NegativeInfinity,
        3 => -r.Next(1, 1000),
        4 => 1e30f,
        5 => float.Epsilon,
        _ => usual,
    };

    /// <summary>
    /// Each é takes two bytes in UTF-8, so the byte length differs from the character count, and
    /// from 64 of them on the length prefix needs two bytes.
    /// </summary>
    private static string? Text(Random r) => r.Next(6) switch
    {
        0 => null,
        1 => "",
        2 => new string('é', r.Next(1, 300)),
        3 => "\0\uFFFD\uD83D\uDE00",
        _ => "player" + r.Next(1000),
    };

    /// <summary>
    /// One list in six is null. Names come from 20 numbers, so they can repeat, and one in ten is
    /// null. Each entry is in use with a chance of one in three, so a list can hold several designs
    /// in use, which a load must bring down to one at most.
    /// </summary>
    private static List<GameShopDesignInventory>? Designs(Random r, string prefix)
    {
        if (r.Next(6) == 0) return null;
        var list = new List<GameShopDesignInventory>(r.Next(4) == 0 ? r.Next(0, 40) : 0);
        for (var n = r.Next(0, 13); n > 0; n--)
            list.Add(new GameShopDesignInventory(r.Next(10) == 0 ? null! : $"{prefix}{r.Next(20)}", r.Next(2) == 0, r.Next(3) == 0));
        return list;
    }
}
