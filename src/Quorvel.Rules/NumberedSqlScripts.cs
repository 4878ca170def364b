using System.Globalization;
using System.Reflection;
using System.Text;

namespace Quorvel.Rules;

/// <summary>
/// The migrations of a schema as SQL files embedded in an assembly, one per version: "0001_what.sql", "0002_...".
/// Script n takes the schema from version n - 1 to n; the numbers run from 1 with no gap, or nothing is run.
/// </summary>
public static class NumberedSqlScripts
{
    /// <summary>The scripts under <paramref name="prefix"/> (a resource name's start), the first version's first.</summary>
    public static IReadOnlyList<string> Load(Assembly assembly, string prefix)
    {
        var found = new SortedDictionary<int, string>();
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".sql", StringComparison.Ordinal)) continue;
            var file = name[prefix.Length..];
            var cut = file.IndexOf('_', StringComparison.Ordinal);
            if (cut < 1 || !int.TryParse(file[..cut], NumberStyles.None, CultureInfo.InvariantCulture, out var number) || found.ContainsKey(number))
                throw new InvalidOperationException($"the migration {name} is not named NNNN_what.sql, or its number is taken twice");
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream, Encoding.UTF8);
            // A checkout that turned the files' line ends would otherwise change the text SQLite keeps of each table.
            found[number] = reader.ReadToEnd().ReplaceLineEndings("\n");
        }
        var expected = 1;
        foreach (var number in found.Keys)
            if (number != expected++) throw new InvalidOperationException($"the migrations under {prefix} skip version {expected - 1}");
        return [.. found.Values];
    }
}
