/*
 * Runs one on-screen key, from its object's name to the typed value. Start finds the button, label
 * and image, derives the key value from the name and then formats the label; a click hands the
 * value to KeyboardInputMaster.CreateString, which decides what it does. FormatLabel picks the
 * label's text and colours, and runs again through Restyle or when Space goes down. While enabled,
 * the key also follows the hub's two mode-complete events, which lock and unlock its button.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Shop;
using Quorvel.UI;

namespace Quorvel.Words;

/// <summary>One on-screen key; its value comes from its object's name ("A", or "RET…", "DEL…", "LAW…").</summary>
public sealed class InputKeyboard : Component
{
    public GameManagerMaster? gameManagerMaster;
    public Button? alphabetButton;
    public Label? text;
    public RectTransform? textRect;
    public string alpabetValue = "";
    public Vector2 setWidthHeight = new(20, 40);
    public Image? buttonImage;
    public string buttonSpritePath = "KeyboardButtonSprites/whiteKeyboard";
    public Sprite? buttonSprite;
    /// <summary>The label colour for light keyboards; the scene may choose a softer black.</summary>
    public Color darkLabelColor = Color.black;
    /// <summary>The return key's label colour, on its own colour.</summary>
    public Color returnLabelColor = Color.white;
    /// <summary>Label text per special key value; the scene shows symbols rather than the value names.</summary>
    public Func<string, string>? labelFor;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        if (gameManagerMaster != null)
        {
            gameManagerMaster.ModeCompleteTurnOffKeyboard += ModeCompleteTurnOffKeyboard;
            gameManagerMaster.ModeCompleteTurnOnKeyboard += ModeCompleteTurnOnKeyboard;
        }
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null)
        {
            gameManagerMaster.ModeCompleteTurnOffKeyboard -= ModeCompleteTurnOffKeyboard;
            gameManagerMaster.ModeCompleteTurnOnKeyboard -= ModeCompleteTurnOnKeyboard;
        }
    }

    /// <summary>
    /// The three prefixes are tested before the first letter is taken, or "RET1" would type an R.
    /// The match is case-sensitive: "ret" gives "r", which CreateString ignores because its letter
    /// values are capitals.
    /// </summary>
    public static string ValueFromName(string objectName)
    {
        if (objectName.StartsWith("RET", StringComparison.Ordinal)) return "Return";
        if (objectName.StartsWith("DEL", StringComparison.Ordinal)) return "Backspace";
        if (objectName.StartsWith("LAW", StringComparison.Ordinal)) return "LastWord";
        return objectName.Length > 0 ? objectName[..1] : "";
    }

    protected override void Start()
    {
        alphabetButton = GetComponent<Button>();
        text = GetComponentInChildren<Label>();
        textRect = text?.transform;
        buttonImage = GetComponent<Image>();
        buttonSprite = Resources.LoadSprite(buttonSpritePath);
        alphabetButton?.onClick.AddListener(TaskOnClick);
        alpabetValue = ValueFromName(gameObject.name);
        // This size is for the label that shows the value name itself; with labelFor set, the
        // label keeps the size it has.
        if (alpabetValue == "LastWord" && textRect != null && labelFor == null) textRect.sizeDelta = setWidthHeight;
        // The return key has a colour of its own, so its image stays out of the list of
        // customisable keys.
        if (alpabetValue != "Return" && buttonImage != null)
            ReferencesMaster.uiMaster.Live()?.customisableUI.keyboard.Add(buttonImage);
        FormatLabel();
    }

    private void FormatLabel()
    {
        if (text == null) return;
        // Without labelFor, or when it returns null, the label shows the key value.
        text.text = labelFor?.Invoke(alpabetValue) ?? alpabetValue;
        text.fontStyle = FontStyle.Normal;
        text.color = Color.white;
        // A null inventory counts as empty and leaves the label white. Dark text is chosen only
        // while the plain white keyboard is an active design.
        foreach (var design in LoadPlayerData.gameShopDesignInventoryKeyboards ?? new List<GameShopDesignInventory>())
        {
            if (design.isCurrentlyActive && design.name == GameShopConstants.KEYBOARD_PLAIN_WHITE)
            {
                text.color = darkLabelColor;
            }
        }
        // Stands after the design loop because the return key's colour must win over the design's.
        if (alpabetValue == "Return")
        {
            text.fontStyle = FontStyle.Bold;
            text.color = returnLabelColor;
        }
        // Comes last so that it overrides both choices above. The return key swaps the pair: its
        // label takes the key colour and its image the label colour.
        if (AccessibilitySettings.current.highContrastKeyboard)
        {
            var ret = alpabetValue == "Return";
            text.color = ret ? UIMaster.HighContrastKey : UIMaster.HighContrastLabel;
            if (ret && buttonImage != null) buttonImage.color = UIMaster.HighContrastLabel;
        }
    }

    /// <summary>Colours the label again after the keyboard's look changed.</summary>
    public void Restyle() => FormatLabel();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) FormatLabel();
    }

    /// <summary>
    /// The master is looked up at each click; without a live one the click does nothing.
    /// </summary>
    private void TaskOnClick() => ReferencesMaster.keyboardInputMaster.Live()?.CreateString(alpabetValue);

    /// <summary>
    /// The null check covers an event that arrives before Start has found the button.
    /// </summary>
    public void ModeCompleteTurnOffKeyboard() { if (alphabetButton != null) alphabetButton.interactable = false; }
    public void ModeCompleteTurnOnKeyboard() { if (alphabetButton != null) alphabetButton.interactable = true; }
}
