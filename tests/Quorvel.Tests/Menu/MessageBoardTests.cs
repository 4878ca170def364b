using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;

namespace Quorvel.Tests.Menu;

/// <summary>The home tab's message board: which message the remote setting picks, and how it is revealed.</summary>
public class MessageBoardTests
{
    /// <summary>A menu whose save file holds the remote choice, as it does after a fetch stored it.</summary>
    private static MenuHost MenuWithChoice(float option)
    {
        var m = new MenuHost();
        m.OpenMenu();
        LoadPlayerData.enumForHomeScreenText = option;
        SavePlayerData.instance!.SaveData();
        m.OpenMenu();
        return m;
    }

    private static Label Board(MenuHost m) => m.host.Get("MessageBoard").FindChild("BoardText")!.GetComponent<Label>()!;

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    [InlineData(2f, 2)]
    [InlineData(3f, 3)]
    [InlineData(4f, 4)]
    [InlineData(2.5f, 0)]
    [InlineData(0.999f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(5f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void Only_a_whole_option_from_0_to_4_picks_its_message_anything_else_shows_the_first(float option, int expected)
    {
        using var m = MenuWithChoice(option);
        Assert.Equal(MainMenuSceneBuilder.messageBoard[expected], Board(m).text);
    }

    [Fact]
    public void The_message_is_revealed_letter_by_letter_and_again_after_the_repeat_time()
    {
        using var m = MenuWithChoice(1f);
        var label = Board(m);
        var total = label.characterCount;
        Assert.True(total > 40, "a message long enough to watch it grow");
        Assert.InRange(label.maxVisibleCharacters, 0, 3);

        // One character per 0.05 s: after a second about twenty show.
        m.host.StepSeconds(1f);
        Assert.InRange(label.maxVisibleCharacters, 17, 23);
        m.host.StepSeconds(total * 0.05f + 0.5f);
        Assert.Equal(total, label.maxVisibleCharacters);

        // The message shows again from nothing once the repeat time has passed.
        m.host.StepUntil(() => label.maxVisibleCharacters < total, MainMenuSceneBuilder.messageBoardRepeatSeconds + 1);
        Assert.InRange(label.maxVisibleCharacters, 0, 2);
        Assert.Equal(MainMenuSceneBuilder.messageBoard[1], label.text);
        m.host.StepSeconds(total * 0.05f + 0.5f);
        Assert.Equal(total, label.maxVisibleCharacters);
    }

    [Fact]
    public void Leaving_home_mid_reveal_and_coming_back_reveals_the_whole_message_afresh()
    {
        using var m = MenuWithChoice(0f);
        var label = Board(m);
        var total = label.characterCount;
        m.host.StepSeconds(0.5f);
        m.Click("LOAD_STATS_PANEL_BUTTON");
        m.Settle();
        m.Click("LOAD_HOME_PANEL_BUTTON");
        m.host.Step();
        Assert.InRange(label.maxVisibleCharacters, 0, 2);
        m.host.StepSeconds(total * 0.05f + 0.5f);
        Assert.Equal(total, label.maxVisibleCharacters);
    }
}
