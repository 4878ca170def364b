/*
 * Checks that the definitions load lazily: a counting loader must stay at zero through a submitted
 * word and reach one after a card is shown.
 */
using Quorvel.Tests.Online;
using Quorvel.UI;
using Quorvel.Words;

namespace Quorvel.Tests.Game;

/// <summary>The definitions are read when the card is first needed, not when the game scene opens.</summary>
public class DefinitionsOnFirstUseTests
{
    [Fact]
    public void A_run_that_opens_no_definition_reads_none_and_the_first_word_shown_starts_the_read()
    {
        var reads = 0;
        using var g = MissedWordsAndDefinitionsTests.Game(() =>
        {
            // Interlocked here and Volatile below keep the count right even if the loader runs on
            // another thread.
            Interlocked.Increment(ref reads);
            return Definitions.Parse(System.Text.Encoding.UTF8.GetBytes(MissedWordsAndDefinitionsTests.Glosses));
        });
        g.Submit("abcdeeeeeeee");
        // Gives a read wrongly started by the submit time to show up.
        g.host.StepSeconds(0.5f);
        Assert.Equal(0, Volatile.Read(ref reads));

        var card = g.host.Get<DefinitionCard>("Canvas");
        card.Show("abcdeeeeeeee");
        Assert.True(card.overlay!.activeInHierarchy);
        Assert.True(g.host.StepUntilDone(() => card.glossText!.text == "a word made up for the tests", 30), "the card was never filled");
        Assert.Equal(1, Volatile.Read(ref reads));
    }
}
