using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.UI;
using Quorvel.Rules;

namespace Quorvel.Online;

/// <summary>
/// The user-name panel: checks the typed name against the name rule (saying which part it breaks), claims it in the
/// cloud in one step, and only then keeps it here and posts the player's bests under it. Once a name is set the
/// panel says so and offers no second submit; the reminders to choose a name show after the first finished run.
/// </summary>
public sealed class Firebase_SetLeaderboardUsername : Component
{
    public GameObject? setUserNameButton, usernameContainer, notifHome, notifSettings, loader;
    /// <summary>Degrees per second the spinner turns.</summary>
    public float rotationSpeed = 360;
    public Button? button;
    public InputField? userNameInputText;
    /// <summary>Shows rich text (bold, italic and colour tags).</summary>
    public Label? userMessageTextbox;
    /// <summary>"Your name: X" once a name is set.</summary>
    public Label? yourNameText;

    private SDKMaster? sdkMaster;
    public bool startLoader;

    public readonly string LEADERBOARD_COLLECTION = "CrossPlatformLeaderboard", DOCUMENT_SCORE = BoardLimits.Score, USERS_COLLECTION = "Users", FIELD_USERNAME = "userName";
    public const string FAILED_REGEX = "FAILED_REGEX", FAILED_TOO_SHORT = "FAILED_TOO_SHORT", FAILED_TOO_LONG = "FAILED_TOO_LONG", FAILED_SPACES = "FAILED_SPACES";
    public const string USERNAME_ALREADY_EXISTS = "USERNAME_ALREADY_EXISTS", USERNAME_SUCCESS = "USERNAME_SUCCESS";
    public const string FAILED_OFFENSIVE = "FAILED_OFFENSIVE", RENAME_TOO_SOON = "RENAME_TOO_SOON", NAME_TAKEN_BACK = "NAME_TAKEN_BACK";

    // The label's markup takes colours as hex; these read on the panel's white card.
    private const string Red = "#B3261E", Green = "#1B6E35";
    public const string DescriptionHere = "Choose a name to put your best score, most words and longest word on the boards of this computer, beside the other players who play Quorvel here.";
    public const string DescriptionOnServer = "Choose a name to put your best score, most words and longest word on the game server's shared boards, beside every player who plays on it.";

    /// <summary>Whether the boards are the game server's, shared with every player on it, rather than this computer's.</summary>
    public static bool boardsShared => PlatformServices.cloud is ServerCloudClient;

    /// <summary>What the panel says before a name is chosen: where the boards the name goes on really are.</summary>
    public static string USERNAME_DESCRIPTION_TEXT => boardsShared ? DescriptionOnServer : DescriptionHere;
    public const string REGEX_ERROR_TEXT = "<color=" + Red + ">FAILED</color>\n \nNo special characters allowed, only letters between a-z, numbers 0-9 and single spaces are allowed, please try again";
    public const string TOO_SHORT_TEXT = "<color=" + Red + ">FAILED</color>\n \nA username needs at least 3 letters or numbers, please try again";
    public const string TOO_LONG_TEXT = "<color=" + Red + ">FAILED</color>\n \nA username can be at most 16 characters long, please try again";
    public const string SPACES_TEXT = "<color=" + Red + ">FAILED</color>\n \nOnly single spaces are allowed between letters and numbers, please try again";
    public const string OFFENSIVE_TEXT = "<color=" + Red + ">FAILED</color>\n \nThat name holds a word that is not allowed here, however it is spelt, please choose another one";
    public const string TAKEN_BACK_TEXT = "<color=" + Red + ">FAILED</color>\n \nThat name was taken back by the server's operator, please choose another one";
    /// <summary>{0} is when the next rename is allowed, in this computer's time.</summary>
    public const string RENAME_TOO_SOON_FORMAT = "<color=" + Red + ">NOT YET</color>\n \nYou changed your name a short while ago. You can choose a new one from {0}";
    public const string RENAME_LATER_TEXT = "<color=" + Red + ">NOT YET</color>\n \nYou changed your name a short while ago. Please try again later";
    public const string NoNameText = "You have no user name yet. Choose one to take part; your runs count from then on.";
    public const string NAME_TAKEN_ON_SERVER_FORMAT = "Your name <b>{0}</b> is taken by another player on the game server. Please choose another one; your best results follow it.";
    public const string NAME_TAKEN_HERE_ONLY_FORMAT = "Your name <b>{0}</b> is taken by another player on this computer. Please choose another one; your best results follow it.";
    public static string NAME_TAKEN_HERE_FORMAT => boardsShared ? NAME_TAKEN_ON_SERVER_FORMAT : NAME_TAKEN_HERE_ONLY_FORMAT;
    private const string OwnNamePrefix = "Your name on the boards is ";
    public const string FAILURE_TEXT = "Something went wrong. Please try again.";
    public const string USERNAME_ALREADY_EXISTS_FORMAT = "Username <i><color=" + Red + "> {0} </color></i>  has already been taken, please try another one";
    public const string USERNAME_SUCCESS_FORMAT = "Username <i><color=" + Green + "> {0} </color></i>  has been set successfully!";
    public string USERNAME_ALREADY_EXISTS_TEXT = "", USERNAME_SUCCESS_TEXT = "", RENAME_TOO_SOON_TEXT = RENAME_LATER_TEXT;

    /// <summary>The registration under way, for whoever must know when it is over.</summary>
    internal Task registration = Task.CompletedTask;
    /// <summary>The post of today's waiting daily try after a claim; tests wait on it.</summary>
    internal Task dailyCatchUp = Task.CompletedTask;

    protected override void OnEnable()
    {
        sdkMaster = ReferencesMaster.sdkMaster;
        if (userMessageTextbox != null) userMessageTextbox.text = USERNAME_DESCRIPTION_TEXT;
        Log.Info("username: " + LoadPlayerData.userName);
        button?.onClick.AddListener(SubmitUsername);
        userNameInputText?.onSubmit.AddListener(SubmitTypedName);
        if (userNameInputText != null) userNameInputText.characterLimit = UserNameRule.MaxLength + 8;
        ShowOwnName();
        if (sdkMaster == null) return;
        sdkMaster.ShowUsernamePanel += ShowUsernamePanel;
        sdkMaster.CloseUsernamePanel += CloseUsernamePanel;
    }

    protected override void OnDisable()
    {
        button?.onClick.RemoveListener(SubmitUsername);
        userNameInputText?.onSubmit.RemoveListener(SubmitTypedName);
        if (sdkMaster == null) return;
        sdkMaster.ShowUsernamePanel -= ShowUsernamePanel;
        sdkMaster.CloseUsernamePanel -= CloseUsernamePanel;
    }

    protected override void Start()
    {
        if (SceneManager.GetActiveScene().name != SwitchScene.MainMenu) return;
        Remind();
        nameAtStart = LoadPlayerData.userName ?? "";
    }

    private void Remind()
    {
        var remind = string.IsNullOrEmpty(LoadPlayerData.userName) && LoadPlayerData.completedGames >= 1;
        notifHome?.SetActive(remind);
        notifSettings?.SetActive(remind);
        setUserNameButton?.SetActive(string.IsNullOrEmpty(LoadPlayerData.userName) && LoadPlayerData.completedGames >= 1);
    }

    /// <summary>The name when the menu started; null outside the menu.</summary>
    private string? nameAtStart;

    protected override void Update()
    {
        if (!string.IsNullOrEmpty(nameAtStart) && string.IsNullOrEmpty(LoadPlayerData.userName))
        {
            // The start-up let the name go (taken on a new cloud): ask for one again.
            var lost = nameAtStart;
            nameAtStart = "";
            Remind();
            ShowOwnName();
            if (userMessageTextbox != null) userMessageTextbox.text = NAME_TAKEN_HERE_FORMAT.Replace("{0}", Escape(lost), StringComparison.Ordinal);
        }
        if (startLoader && loader != null) loader.transform.localEulerAngles -= new System.Numerics.Vector3(0, 0, rotationSpeed * Time.deltaTime);
    }

    public void ShowUsernamePanel()
    {
        usernameContainer?.SetActive(true);
        ShowOwnName();
    }

    public void CloseUsernamePanel()
    {
        usernameContainer?.SetActive(false);
        LoadPlayerData.hasSeenUsernamePanel = true;
        SavePlayerData.instance.Live()?.SaveData();
    }

    /// <summary>With a name set, the panel says which and offers no submit.</summary>
    private void ShowOwnName()
    {
        var name = LoadPlayerData.userName;
        var has = !string.IsNullOrEmpty(name);
        if (!has)
        {
            // A name let go at start-up (taken on a new cloud) asks again.
            button?.gameObject.SetActive(true);
            userNameInputText?.gameObject.SetActive(true);
            if (yourNameText != null && yourNameText.text.StartsWith("Your name: ", StringComparison.Ordinal)) yourNameText.text = NoNameText;
            if (userMessageTextbox != null && userMessageTextbox.text.StartsWith(OwnNamePrefix, StringComparison.Ordinal)) userMessageTextbox.text = USERNAME_DESCRIPTION_TEXT;
            return;
        }
        if (yourNameText != null) yourNameText.text = "Your name: " + Escape(name!);
        button?.gameObject.SetActive(false);
        userNameInputText?.gameObject.SetActive(false);
        if (userMessageTextbox != null && registration.IsCompleted && userMessageTextbox.text == USERNAME_DESCRIPTION_TEXT)
            userMessageTextbox.text = OwnNamePrefix + "<b>" + Escape(name!) + "</b>.";
    }

    /// <summary>Return in the name field sends the name, as the submit button does.</summary>
    private void SubmitTypedName(string typed) => SubmitUsername();

    public void SubmitUsername()
    {
        if (!registration.IsCompleted || !string.IsNullOrEmpty(LoadPlayerData.userName)) return;
        if (button != null) button.interactable = false;
        var broken = RegexCheck(out var name);
        if (broken != NameRuleBreak.None)
        {
            Log.Info("FAILED only characters a-z A-Z 0-9 allowed... no speical characters !! ");
            UserMessageHandler(broken switch
            {
                NameRuleBreak.TooShort => FAILED_TOO_SHORT,
                NameRuleBreak.TooLong => FAILED_TOO_LONG,
                NameRuleBreak.Spaces => FAILED_SPACES,
                NameRuleBreak.Offensive => FAILED_OFFENSIVE,
                _ => FAILED_REGEX,
            });
            if (button != null) button.interactable = true;
            return;
        }
        registration = Register(name);
    }

    private async Task Register(string name)
    {
        try { await CheckIfUsernameExistsInDb(name); }
        finally { if (button != null) button.interactable = true; }
    }

    /// <summary>Which part of the name rule the typed text breaks; <paramref name="name"/> is it trimmed.</summary>
    public NameRuleBreak RegexCheck(out string name) => UserNameRule.Check(userNameInputText?.text, out name);

    /// <summary>Claims the name in the cloud; the name is kept here only once the claim succeeded.</summary>
    public async Task CheckIfUsernameExistsInDb(string name)
    {
        startLoader = true;
        loader?.SetActive(true);
        try
        {
            var cloud = Firebase_Config.firebaseCanBeUsed ? Firebase_Config.dbInstance : null;
            var user = LoadPlayerData.userId ?? "";
            if (cloud == null || user.Length == 0) throw new CloudUnavailableException("the cloud is not ready");
            var claim = await cloud.ClaimUserNameWithReasonAsync(user, name);
            switch (claim.claim)
            {
                case NameClaim.Claimed:
                    LoadPlayerData.userName = name;
                    var sdk = sdkMaster.Live();
                    sdk?.CallEventPostToLeaderboardHighScore();
                    sdk?.CallEventPostToLeaderboardHighWords();
                    sdk?.CallEventPostToLeaderboardLongestWord();
                    USERNAME_SUCCESS_TEXT = USERNAME_SUCCESS_FORMAT.Replace("{0}", Escape(name), StringComparison.Ordinal);
                    UserMessageHandler(USERNAME_SUCCESS);
                    SavePlayerData.instance.Live()?.SaveData();
                    sdk?.CallEventUpdateAndroidIOSDBWithUsername();
                    dailyCatchUp = Firebase_DatabaseService.SendAfterNameClaim();
                    break;
                case NameClaim.Taken:
                    USERNAME_ALREADY_EXISTS_TEXT = USERNAME_ALREADY_EXISTS_FORMAT.Replace("{0}", Escape(name), StringComparison.Ordinal);
                    UserMessageHandler(USERNAME_ALREADY_EXISTS);
                    break;
                case NameClaim.TooSoon:
                    RENAME_TOO_SOON_TEXT = claim.nextRenameUtc is { } next
                        ? RENAME_TOO_SOON_FORMAT.Replace("{0}", next.ToLocalTime().ToString("d MMM yyyy HH:mm", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                        : RENAME_LATER_TEXT;
                    UserMessageHandler(RENAME_TOO_SOON);
                    break;
                case NameClaim.TakenBack:
                    UserMessageHandler(NAME_TAKEN_BACK);
                    break;
                case NameClaim.Offensive:
                    UserMessageHandler(FAILED_OFFENSIVE);
                    break;
                default:
                    UserMessageHandler(FAILED_REGEX);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Warning($"The name could not be claimed: {e.Message}");
            UserMessageHandler("");
        }
        finally
        {
            startLoader = false;
            loader?.SetActive(false);
            Log.Info("finished");
        }
    }

    public void UserMessageHandler(string message)
    {
        if (userMessageTextbox == null && message != USERNAME_SUCCESS) return;
        var text = message switch
        {
            FAILED_REGEX => REGEX_ERROR_TEXT,
            FAILED_TOO_SHORT => TOO_SHORT_TEXT,
            FAILED_TOO_LONG => TOO_LONG_TEXT,
            FAILED_SPACES => SPACES_TEXT,
            FAILED_OFFENSIVE => OFFENSIVE_TEXT,
            RENAME_TOO_SOON => RENAME_TOO_SOON_TEXT,
            NAME_TAKEN_BACK => TAKEN_BACK_TEXT,
            USERNAME_ALREADY_EXISTS => USERNAME_ALREADY_EXISTS_TEXT,
            USERNAME_SUCCESS => USERNAME_SUCCESS_TEXT,
            _ => FAILURE_TEXT,
        };
        if (userMessageTextbox != null) userMessageTextbox.text = text;
        if (message != USERNAME_SUCCESS) return;
        LoadPlayerData.hasSetUsername = true;
        SavePlayerData.instance.Live()?.SaveData();
        notifHome?.SetActive(false);
        notifSettings?.SetActive(false);
        setUserNameButton?.SetActive(false);
        button?.gameObject.SetActive(false);
        userNameInputText?.gameObject.SetActive(false);
        if (yourNameText != null) yourNameText.text = "Your name: " + Escape(LoadPlayerData.userName ?? "");
    }

    /// <summary>Text put into a rich-text label as it is: an opening angle bracket can start no tag.</summary>
    public static string Escape(string text) => text.Replace('<', '\u2039');
}
