/*
 * Submits a word in the real scene, follows its length bucket frame by frame, and checks that the
 * bucket moves visibly and then rests exactly where it began, with its neighbours in their places
 * too.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Tests.Game;

/// <summary>An accepted word shakes its length bucket in the real game scene, and the bucket then returns to its place.</summary>
public class BucketShakeTests
{
    [Theory]
    [InlineData("abcda", "Bucket5")]
    [InlineData("abcdaaaaaa", "Bucket10+")]
    public void The_bucket_of_an_accepted_word_moves_during_its_shake_and_returns(string word, string bucketPrefix)
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        // The bucket is found by name prefix: "abcda" has 5 letters and "abcdaaaaaa" has 10, the
        // first length in the "10+" bucket.
        var bucket = g.host.rt().scenes.activeScene.AllObjects().First(o => o.name.StartsWith(bucketPrefix, StringComparison.Ordinal)).transform;
        var others = bucket.gameObject.parent!.children.Where(c => c != bucket.gameObject).Select(c => c.transform).ToList();
        var home = bucket.worldRect.center;
        var othersHome = others.Select(o => o.worldRect.center).ToList();

        g.Submit(word);
        // Keeps the largest distance over 60 frames, because a shake passes through its home
        // position and a single sample could read zero.
        var farthest = 0f;
        for (var i = 0; i < 60; i++)
        {
            g.host.Step();
            farthest = MathF.Max(farthest, Vector2.Distance(home, bucket.worldRect.center));
        }
        g.host.StepSeconds(1.5f);

        Assert.True(farthest >= 2, $"the bucket moved at most {farthest} px during its shake");
        Assert.Equal(home, bucket.worldRect.center);
        Assert.Equal(othersHome, others.Select(o => o.worldRect.center).ToList());
    }
}
