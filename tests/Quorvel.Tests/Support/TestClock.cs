namespace Quorvel.Tests.Online;

/// <summary>A clock a test sets: the time now, and the player's time zone.</summary>
internal sealed class TestClock : TimeProvider
{
    public DateTimeOffset now;
    private readonly TimeZoneInfo _zone;

    public TestClock(DateTimeOffset now, TimeSpan? utcOffset = null)
    {
        this.now = now;
        var offset = utcOffset ?? TimeSpan.Zero;
        _zone = TimeZoneInfo.CreateCustomTimeZone($"Test{offset}", offset, $"Test{offset}", $"Test{offset}");
    }

    public override DateTimeOffset GetUtcNow() => now;
    public override TimeZoneInfo LocalTimeZone => _zone;
}
