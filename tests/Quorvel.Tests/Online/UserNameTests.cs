/*
 * Drives the menu's name panel as a player would and checks the message, the player data, the save
 * file and the boards that result. Menu loads the scene and waits for the embedded cloud; Submit
 * then opens the panel, enters a name and steps frames until the registration ends. Wait is for
 * questions put straight to the store, such as whether a score was posted. The last tests cover
 * the reminders, the spinner's speed and the escaping of names in messages.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Rules;

namespace Quorvel.Tests.Online;

/// <summary>Choosing a user name through the menu's name panel, with the embedded store behind it.</summary>
public class UserNameTests
{
    private static GameHost Menu(int completedGames = 0)
    {
        var g = new GameHost(7);
        g.host.LoadScene("MainMenu");
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted && Firebase_Config.firebaseCanBeUsed, 20), "the cloud did not start");
        LoadPlayerData.completedGames = completedGames;
        return g;
    }

    /// <summary>
    /// Single throws unless the scene holds exactly one such component, so a second name panel
    /// would fail the tests that come through here.
    /// </summary>
    internal static Firebase_SetLeaderboardUsername Panel(GameHost g) => g.host.runtime.scenes.activeScene.AllObjects()
        .Select(o => o.GetComponent<Firebase_SetLeaderboardUsername>()).Single(c => c != null)!;

    /// <summary>Opens the name panel, types <paramref name="typed"/>, submits it and waits; the panel's message.</summary>
    internal static string Submit(GameHost g, string typed)
    {
        ReferencesMaster.sdkMaster!.CallEventShowUsernamePanel();
        g.host.Step();
        g.host.Get<InputField>("UsernameField").text = typed;
        Assert.True(g.host.Click("UsernameSubmitButton"), "the submit button could not be clicked");
        var panel = Panel(g);
        // Both have to hold: the task has ended and the spinner has stopped. The panel then gets
        // one more frame before its label is read.
        Assert.True(g.host.StepUntilDone(() => panel.registration.IsCompleted && !panel.startLoader), "the registration did not end");
        g.host.Step();
        return g.host.Get<Label>("UsernameMessage").text;
    }

    private static T Wait<T>(Task<T> t)
    {
        // Blocks this thread without stepping the game, so it suits only tasks that need no frame
        // to finish. A failed task throws here as an AggregateException.
        Assert.True(t.Wait(TimeSpan.FromSeconds(20)), "the cloud did not answer");
        return t.Result;
    }

    /// <summary>
    /// Rows with null are accepted names. Sixteen characters pass and seventeen do not, and outer
    /// spaces do not count towards the minimum: " ab " comes down to two characters. A single space
    /// inside a name is allowed but a doubled one has its own message, while a tab, a line break or
    /// a no-break space counts as a forbidden character. Peacock has to pass although part of it
    /// resembles a refused word.
    /// </summary>
    [Theory]
    [InlineData("", Firebase_SetLeaderboardUsername.TOO_SHORT_TEXT)]
    [InlineData("   ", Firebase_SetLeaderboardUsername.TOO_SHORT_TEXT)]
    [InlineData(" ab ", Firebase_SetLeaderboardUsername.TOO_SHORT_TEXT)]
    [InlineData("Seventeen letter", null)]
    [InlineData("Seventeen letters", Firebase_SetLeaderboardUsername.TOO_LONG_TEXT)]
    [InlineData("Bob_1", Firebase_SetLeaderboardUsername.REGEX_ERROR_TEXT)]
    [InlineData("Bo\tb", Firebase_SetLeaderboardUsername.REGEX_ERROR_TEXT)]
    [InlineData("Bo\nb", Firebase_SetLeaderboardUsername.REGEX_ERROR_TEXT)]
    [InlineData("Bo\u00A0b", Firebase_SetLeaderboardUsername.REGEX_ERROR_TEXT)]
    [InlineData("Zoë", Firebase_SetLeaderboardUsername.REGEX_ERROR_TEXT)]
    [InlineData("<b>Bob</b>", Firebase_SetLeaderboardUsername.REGEX_ERROR_TEXT)]
    [InlineData("Bo  b", Firebase_SetLeaderboardUsername.SPACES_TEXT)]
    [InlineData("Shit Head", Firebase_SetLeaderboardUsername.OFFENSIVE_TEXT)]
    [InlineData("  c0ck 69 ", Firebase_SetLeaderboardUsername.OFFENSIVE_TEXT)]
    [InlineData("Peacock", null)]
    public void A_name_that_breaks_a_rule_is_refused_with_that_rules_message_and_nothing_is_kept(string typed, string? message)
    {
        using var g = Menu();
        var said = Submit(g, typed);
        if (message == null)
        {
            Assert.Equal(typed.Trim(), LoadPlayerData.userName);
            return;
        }
        Assert.Equal(message, said);
        Assert.True(string.IsNullOrEmpty(LoadPlayerData.userName));
        Assert.False(LoadPlayerData.hasSetUsername);
        Assert.True(g.host.Get<Button>("UsernameSubmitButton").interactable);
        // Nothing was claimed: the player still cannot post.
        Assert.Equal(BoardPostOutcome.NoName, Wait(Firebase_Config.dbInstance!.PostToBoardAsync(LoadPlayerData.userId!, BoardLimits.Score, 1)).outcome);
    }

    [Fact]
    public void The_panel_says_the_boards_are_on_this_computer_and_Return_in_the_field_sends_the_name()
    {
        using var g = Menu();
        ReferencesMaster.sdkMaster!.CallEventShowUsernamePanel();
        g.host.Step();
        Assert.Equal(Firebase_SetLeaderboardUsername.DescriptionHere, g.host.Get<Label>("UsernameMessage").text);

        // The field is clicked first so that the keys reach it; Submit, by contrast, sets the text
        // directly and uses the button.
        Assert.True(g.host.Click("UsernameField"));
        g.host.TypeText("Quill Pen");
        g.host.PressKeys(KeyCode.Return);
        var panel = Panel(g);
        Assert.True(g.host.StepUntilDone(() => panel.registration.IsCompleted && !panel.startLoader), "the registration did not end");
        g.host.Step();
        Assert.Equal("Quill Pen", LoadPlayerData.userName);
        Assert.Equal(Firebase_SetLeaderboardUsername.USERNAME_SUCCESS_FORMAT.Replace("{0}", "Quill Pen", StringComparison.Ordinal), g.host.Get<Label>("UsernameMessage").text);
    }

    [Fact]
    public void A_name_another_player_holds_in_any_case_is_refused_and_the_player_may_try_again()
    {
        using var g = Menu();
        Assert.Equal(NameClaim.Claimed, Wait(Firebase_Config.dbInstance!.ClaimUserNameAsync("someone-else", "Wordsmith")));
        var said = Submit(g, "wordSMITH");
        Assert.Contains("has already been taken", said, StringComparison.Ordinal);
        // The message quotes the name as this player typed it, not in the holder's capitals.
        Assert.Contains(" wordSMITH ", said, StringComparison.Ordinal);
        Assert.True(string.IsNullOrEmpty(LoadPlayerData.userName));
        Assert.False(LoadPlayerData.hasSetUsername);
        Assert.True(g.host.Get("UsernameSubmitButton").activeInHierarchy);

        Assert.Contains("set successfully", Submit(g, "Wordsmith2"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_free_name_is_claimed_kept_saved_and_posted_to_all_three_boards_and_the_panel_then_shows_it()
    {
        using var g = Menu(completedGames: 1);
        // The three bests are set before the submit because they are what it posts. Each has a
        // different value, so one landing on the wrong board would show.
        LoadPlayerData.highScore = 4200;
        LoadPlayerData.highWords = 31;
        LoadPlayerData.highLongestWord = 9;
        var said = Submit(g, "  New Player ");

        Assert.Equal(Firebase_SetLeaderboardUsername.USERNAME_SUCCESS_FORMAT.Replace("{0}", "New Player", StringComparison.Ordinal), said);
        Assert.Equal("New Player", LoadPlayerData.userName);
        Assert.True(LoadPlayerData.hasSetUsername);
        Assert.Equal(Quorvel.Player.SaveFile.LoadResult.Loaded, Quorvel.Player.SaveFile.SaveFileStore.Read(LoadPlayerData.FilePath, out var saved));
        Assert.Equal("New Player", saved!.storedUserName);
        Assert.True(saved.storedHasSetUsername);
        Assert.False(g.host.Get("UsernameSubmitButton").activeInHierarchy);
        Assert.False(g.host.Get("NotifHome").activeSelf);
        Assert.False(g.host.Get("NotifSettings").activeSelf);
        Assert.Equal("Your name: New Player", g.host.Get<Label>("UsernameText").text);

        var cloud = Firebase_Config.dbInstance!;
        var user = LoadPlayerData.userId!;
        // The posts may land after the panel has given its answer, so frames are stepped until the
        // word-length entry and the user record are there. The other two boards are read below
        // without a wait of their own and must have been written by then.
        Assert.True(g.host.StepUntilDone(() => Wait(cloud.ReadOwnEntryAsync(BoardLimits.WordsLength, user)) != null
            && Wait(cloud.ReadUserRecordAsync(user))?.userName == "New Player"), "the posts did not arrive");
        Assert.Equal(4200, Wait(cloud.ReadOwnEntryAsync(BoardLimits.Score, user))!.Value.value);
        Assert.Equal(31, Wait(cloud.ReadOwnEntryAsync(BoardLimits.WordsEntered, user))!.Value.value);
        Assert.Equal(9, Wait(cloud.ReadOwnEntryAsync(BoardLimits.WordsLength, user))!.Value.value);
        Assert.Equal("New Player", Wait(cloud.ReadOwnEntryAsync(BoardLimits.Score, user))!.Value.userName);

        // Opened again, the panel says which name is set and offers no second submit.
        ReferencesMaster.sdkMaster!.CallEventCloseUsernamePanel();
        ReferencesMaster.sdkMaster!.CallEventShowUsernamePanel();
        g.host.Step();
        Assert.False(g.host.Get("UsernameSubmitButton").activeInHierarchy);
    }

    /// <summary>
    /// A reminder needs at least one finished run and an empty name: 0 runs show none, 1 and 3 do,
    /// and 3 with a name do not.
    /// </summary>
    [Theory]
    [InlineData(0, "", false)]
    [InlineData(1, "", true)]
    [InlineData(3, "", true)]
    [InlineData(3, "Wordsmith", false)]
    public void The_reminders_and_the_choose_button_show_after_a_finished_run_until_a_name_is_set(int completedGames, string name, bool shown)
    {
        using var g = new GameHost(7);
        g.host.LoadScene("MainMenu");
        g.host.Step();
        LoadPlayerData.completedGames = completedGames;
        LoadPlayerData.userName = name;
        // Saved and then loaded again, because the first load took place before these values were
        // set.
        SavePlayerData.instance!.SaveData();
        g.host.LoadScene("MainMenu");
        g.host.Step(2);
        Assert.Equal(shown, g.host.Get("NotifHome").activeSelf);
        Assert.Equal(shown, g.host.Get("NotifSettings").activeSelf);
        Assert.Equal(shown, Panel(g).setUserNameButton!.activeSelf);
    }

    /// <summary>
    /// At 90 degrees a second, one second is 30 steps of 3 degrees or 120 steps of 0.75, and both
    /// must come to 90.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void The_spinner_turns_by_degrees_per_second_whatever_the_frame_rate(int framesPerSecond)
    {
        using var g = new GameHost(7);
        g.host.LoadScene("MainMenu");
        g.host.Step();
        var panel = Panel(g);
        panel.rotationSpeed = 90;
        panel.startLoader = true;
        var before = panel.loader!.transform.localEulerAngles.Z;
        for (var i = 0; i < framesPerSecond; i++) g.host.runtime.Tick(1f / framesPerSecond);
        var turned = before - panel.loader.transform.localEulerAngles.Z;
        // The angle falls as the spinner turns and may wrap: going from 0 to 270 gives -270, which
        // becomes -270 + 360 = 90. The degree on either side allows for rounding.
        Assert.InRange(((turned % 360) + 360) % 360, 89f, 91f);
    }

    /// <summary>
    /// Only the four tags of the message itself may be found. Unescaped, the first name would add
    /// its own opening and closing tag and make six.
    /// </summary>
    [Theory]
    [InlineData("<b>Bob</b>")]
    [InlineData("<color=#FF0000>x")]
    [InlineData("a<i>")]
    public void A_name_put_into_the_message_can_start_no_markup(string name)
    {
        var text = Firebase_SetLeaderboardUsername.USERNAME_SUCCESS_FORMAT.Replace("{0}", Firebase_SetLeaderboardUsername.Escape(name), StringComparison.Ordinal);
        var tags = System.Text.RegularExpressions.Regex.Matches(text, "<[^>]*>").Select(m => m.Value);
        Assert.Equal(new[] { "<i>", "<color=#1B6E35>", "</color>", "</i>" }, tags);
    }
}
