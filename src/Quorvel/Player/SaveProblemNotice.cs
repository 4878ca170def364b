using Quorvel.Engine;
using Quorvel.Player.SaveFile;
using Quorvel.UI;

namespace Quorvel.Player;

/// <summary>
/// Tells the player, once, that progress cannot be saved and why. Saves go on being tried; once one works
/// and a later one fails, the player is told again. Every scene has one, beside the player state.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string ObjectName = "SaveProblemBanner";
    public const float ShownSeconds = 8f;
    public float seconds = ShownSeconds;
    public static readonly Color Background = Theme.Ink, TitleColor = Theme.Accent, TextColor = Theme.Paper;

    // The run of failed saves being told of, and for how long it has been shown: across scenes, so a
    // scene change neither repeats it nor cuts it short.
    private static SaveState S => Core.GameProcess.current.save;
    private static int s_run { get => S.noticeRun; set => S.noticeRun = value; }
    private static float s_shownFor { get => S.noticeShownFor; set => S.noticeShownFor = value; }
    private static bool s_done { get => S.noticeDone; set => S.noticeDone = value; }

    private GameObject? _canvas;

    protected override void Update()
    {
        var problem = SaveFileStore.saveProblem;
        if (problem == null)
        {
            Hide();
            return;
        }
        if (SaveFileStore.failureRun != s_run)
        {
            s_run = SaveFileStore.failureRun;
            s_shownFor = 0;
            s_done = false;
            Log.Warning($"Told the player that progress cannot be saved: {problem}.");
        }
        if (s_done) return;
        if (_canvas == null) Show(problem);
        s_shownFor += Time.unscaledDeltaTime;
        if (s_shownFor >= seconds) Close();
    }

    protected override void OnDestroy() => Hide();

    /// <summary>The words on the banner.</summary>
    public static string Message(string why) =>
        $"<color={TitleColor.ToHex()}><b>Your progress cannot be saved</b></color>\n{char.ToUpperInvariant(why[0])}{why[1..]}. The game keeps trying at every save.";

    private void Show(string problem)
    {
        _canvas = Ui.Canvas("SaveProblemNotice", order: 900);
        var banner = Ui.Band(_canvas, ObjectName, top: 170, height: 190, sideMargin: 40);
        var button = Ui.Button(banner, Background, "", 0, TextColor);
        button.onClick.AddListener(Close); // a tap puts it away
        var text = Ui.TextFill(banner, "Text", Message(problem), 38, TextColor, inset: 24);
        text.richText = true;
        text.enableWordWrapping = true;
    }

    private void Close()
    {
        s_done = true;
        Hide();
    }

    private void Hide()
    {
        if (_canvas == null) return;
        Destroy(_canvas);
        _canvas = null;
    }
}
