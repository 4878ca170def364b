/*
 * Asserts that preparing the game scene in the background yields the same word list the cached
 * loader hands out, while the start-up and main menu scenes get no task.
 */
using Quorvel.Engine;
using Quorvel.Scenes;
using Quorvel.Words;

namespace Quorvel.Tests.Words;

/// <summary>The word list read on a worker thread while the window opens, for a start in the game scene.</summary>
public class WordListAheadTests
{
    [Fact]
    public async Task The_game_scene_gets_the_word_list_read_ahead_rather_than_reading_it_again()
    {
        // Held so that the finally block can put it back even when an assertion fails.
        var previous = Runtime.Current;
        var runtime = new Runtime();
        GameSetup.Configure(runtime);
        Runtime.SetCurrent(runtime);
        try
        {
            var ahead = GameSetup.PrepareInBackground(GameSceneBuilder.SceneName);
            Assert.NotNull(ahead);
            var read = await ahead;
            Assert.NotNull(read);
            Assert.True(read.Count > 50_000, $"only {read.Count} words");
            // Compares references, so a second read would fail here even with identical words.
            Assert.Same(read, WordListResource.LoadCached());
        }
        finally { Runtime.SetCurrent(previous); }
    }

    /// <summary>
    /// Null here means no task at all, not a task whose result is null.
    /// </summary>
    [Theory]
    [InlineData(StartUpSceneBuilder.SceneName)]
    [InlineData(MainMenuSceneBuilder.SceneName)]
    public void Scenes_without_the_word_list_read_nothing_ahead(string scene) =>
        Assert.Null(GameSetup.PrepareInBackground(scene));
}
