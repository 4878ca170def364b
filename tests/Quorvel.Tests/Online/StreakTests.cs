using Quorvel.Online;

namespace Quorvel.Tests.Online;

public class StreakTests
{
    [Theory]
    // Across the end of a month and of a year.
    [InlineData("2026-01-30,2026-01-31,2026-02-01", "2026-02-01", 3, 3)]
    [InlineData("2026-12-31,2027-01-01", "2027-01-01", 2, 2)]
    [InlineData("2028-02-28,2028-02-29,2028-03-01", "2028-03-01", 3, 3)]
    // Not played yet today: the streak up to yesterday still stands.
    [InlineData("2026-01-30,2026-01-31", "2026-02-01", 2, 2)]
    // A missed day ends it; the best stays.
    [InlineData("2026-01-30,2026-01-31,2026-02-01,2026-02-03", "2026-02-03", 1, 3)]
    [InlineData("2026-01-30,2026-01-31,2026-02-01", "2026-02-03", 0, 3)]
    // Days come in any order and more than once.
    [InlineData("2026-02-01,2026-01-31,2026-02-01,not-a-day", "2026-02-01", 2, 2)]
    [InlineData("", "2026-02-01", 0, 0)]
    public void Streaks_count_calendar_days_in_a_row(string days, string today, int current, int best)
    {
        var list = days.Split(',', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal((current, best), Streaks.Of(list, DateOnly.Parse(today, System.Globalization.CultureInfo.InvariantCulture)));
    }
}
