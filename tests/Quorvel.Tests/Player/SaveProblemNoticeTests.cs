/*
 * Makes saves fail through a FaultyFileSystem and looks in the active scene for the notice the
 * player should see. SavePlayerData.Save reports the failure, a host step lets the scene react,
 * and BannerText then reads the label. Because SaveFileStore.fileSystem is static, swapping it
 * between saves decides which succeed. The last test computes the contrast of the notice's colours
 * without a scene.
 */
namespace Quorvel.Tests.Player;

using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Player.SaveFile;
using Quorvel.Scenes;
using Quorvel.Tests.Menu;

/// <summary>A save that fails is told to the player on screen, once, in the menu and in the game.</summary>
public class SaveProblemNoticeTests : PlayerStateTestBase
{
    /// <summary>
    /// Null when no active object bears the notice's name or it has no label, so a notice that is
    /// merely hidden counts as gone.
    /// </summary>
    private static string? BannerText(HeadlessHost h) =>
        h.runtime.scenes.activeScene.AllObjects().FirstOrDefault(o => o.name == SaveProblemNotice.ObjectName && o.activeInHierarchy)
            ?.GetComponentInChildren<Label>()?.text;

    [Theory]
    [InlineData(MainMenuSceneBuilder.SceneName)]
    [InlineData(GameSceneBuilder.SceneName)]
    public void Failed_save_is_told_once_and_told_again_after_saves_worked_and_failed_again(string scene)
    {
        using var menu = new MenuHost(dataDir);
        LoadPlayerData.playerLifes = 4;
        menu.host.LoadScene(scene);
        menu.host.Step(2);
        Assert.Null(BannerText(menu.host));

        SaveFileStore.fileSystem = new FaultyFileSystem(SaveStep.WriteMidway); // "No space left on device"
        Assert.False(SavePlayerData.Save());
        menu.host.Step();
        Assert.Contains("cannot be saved", BannerText(menu.host));
        Assert.Contains("disk is full", BannerText(menu.host));

        // Half a second past the showing time, so that rounding in the frame steps cannot leave
        // the notice just short of its end.
        menu.host.StepSeconds(SaveProblemNotice.ShownSeconds + 0.5f);
        Assert.Null(BannerText(menu.host));
        Assert.False(SavePlayerData.Save()); // still failing, still tried: not told again
        menu.host.Step();
        Assert.Null(BannerText(menu.host));

        // A save that works makes the next failure news again: fail, fail shows one notice, but
        // fail, work, fail shows two.
        SaveFileStore.fileSystem = SaveFileSystem.Instance;
        Assert.True(SavePlayerData.Save());
        menu.host.Step();
        SaveFileStore.fileSystem = new FaultyFileSystem(SaveStep.WriteMidway);
        Assert.False(SavePlayerData.Save());
        menu.host.Step();
        Assert.Contains("disk is full", BannerText(menu.host));
    }

    [Fact]
    public void Tap_puts_the_notice_away()
    {
        using var menu = new MenuHost(dataDir);
        menu.OpenMenu();
        SaveFileStore.fileSystem = new FaultyFileSystem(SaveStep.BeforeRename);
        SavePlayerData.Save();
        menu.host.Step();

        menu.Click(SaveProblemNotice.ObjectName);
        menu.host.Step();

        Assert.Null(BannerText(menu.host));
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: sRGB channels are made linear, then weighted, giving
    /// 0 for black and 1 for white. Alpha is not counted, so the result holds for opaque colours
    /// only.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    [Fact]
    public void Notice_text_stands_out_from_its_background()
    {
        Assert.Equal(1f, SaveProblemNotice.Background.a); // opaque: whatever lies under it does not matter
        foreach (var text in new[] { SaveProblemNotice.TextColor, SaveProblemNotice.TitleColor })
        {
            var (l1, l2) = (Luminance(text), Luminance(SaveProblemNotice.Background));
            // The lighter colour goes on top, so light on dark and dark on light rate alike: white
            // with black gives 1.05 / 0.05 = 21, equal colours give 1. WCAG asks at least 4.5 for
            // normal text.
            var contrast = (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
            Assert.True(contrast >= 4.5, $"contrast {contrast:F2}");
        }
    }
}
