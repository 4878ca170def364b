namespace Quorvel.Rules;

/// <summary>
/// The seven length buckets a found word falls in (4 letters or fewer, 5, 6, 7, 8, 9, 10 or more) and the points a
/// word of each is worth. Longer words are worth far more, so a run's score lands near 5,000 for a beginner's 30
/// words and above 10,000 for a good player's 60.
/// </summary>
public static class LengthBuckets
{
    public const int Count = 7;
    /// <summary>The points of a word in the top bucket, the most one word gives.</summary>
    public const int TopFactor = 600;
    public static readonly IReadOnlyList<int> Factors = [60, 100, 160, 240, 340, 460, TopFactor];

    /// <summary>The bucket (0 for 4 letters or fewer … 6 for 10 or more) of a word of <paramref name="length"/> letters.</summary>
    public static int Of(int length) => length switch
    {
        <= 4 => 0,
        <= 9 => length - 4,
        _ => 6,
    };
}
