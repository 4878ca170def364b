/*
 * Checks the token cache against a hand-driven clock, and the pool defaults the PostgreSQL store
 * adds to a connection string. Time moves only when a test changes the clock's counter, so expiry
 * can be pinned to a single tick without waiting. The pool cases need no database, because they
 * only parse the string that comes back.
 */
using Npgsql;
using Quorvel.Server;
using Xunit;

namespace Quorvel.Tests.Server;

public sealed class ServerHotPathTests
{
    private sealed class ManualClock : TimeProvider
    {
        /// <summary>
        /// One unit is a millisecond, since the frequency below is 1,000 per second; a 30 second
        /// lifetime is 30,000 units.
        /// </summary>
        public long now = 1_000;
        public override long GetTimestamp() => now;
        public override long TimestampFrequency => 1_000;
    }

    private static byte[] Hash(string token) => ServerApp.HashToken(token);

    [Fact]
    public void A_cached_token_lapses_after_its_lifetime_and_an_unseen_token_is_never_known()
    {
        var clock = new ManualClock();
        var cache = new TokenCache(TimeSpan.FromSeconds(30), 100, clock);
        cache.Remember(Hash("a"), "player-a");

        Assert.True(cache.TryGet(Hash("a"), out var player));
        Assert.Equal("player-a", player);
        Assert.False(cache.TryGet(Hash("b"), out _));

        clock.now += 29_999;
        Assert.True(cache.TryGet(Hash("a"), out _));
        // Stored at 1,000, the entry still hits at 30,999 and misses at 31,000: an age equal to
        // the lifetime already counts as lapsed.
        clock.now += 1;
        Assert.False(cache.TryGet(Hash("a"), out _));
    }

    [Fact]
    public void The_token_cache_never_holds_more_than_its_capacity()
    {
        var clock = new ManualClock();
        var cache = new TokenCache(TimeSpan.FromSeconds(30), 10, clock);
        for (var i = 0; i < 1000; i++) cache.Remember(Hash("t" + i), "p" + i);

        // How many entries go when the cache is full is left open, but the newest must survive.
        Assert.InRange(cache.count, 1, 10);
        Assert.True(cache.TryGet(Hash("t999"), out var last));
        Assert.Equal("p999", last);
    }

    [Fact]
    public void A_lifetime_of_zero_keeps_no_token()
    {
        var cache = new TokenCache(TimeSpan.Zero, 100, new ManualClock());
        cache.Remember(Hash("a"), "player-a");
        Assert.False(cache.TryGet(Hash("a"), out _));
    }

    [Theory]
    [InlineData("Host=h;Username=u", 32, 64, true)]
    [InlineData("Host=h;Username=u;Maximum Pool Size=8", 8, 64, true)]
    [InlineData("Host=h;Username=u;MaxPoolSize=12;Max Auto Prepare=0;No Reset On Close=false", 12, 0, false)]
    public void The_pool_settings_apply_only_where_the_connection_string_sets_none(string given, int pool, int prepare, bool noReset)
    {
        // Parsing the result makes the check independent of key order and spelling.
        var tuned = new NpgsqlConnectionStringBuilder(PostgresServerStore.Tuned(given));
        Assert.Equal((pool, prepare, noReset), (tuned.MaxPoolSize, tuned.MaxAutoPrepare, tuned.NoResetOnClose));
    }
}
