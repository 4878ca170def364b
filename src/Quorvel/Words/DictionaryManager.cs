using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Rules;

namespace Quorvel.Words;

/// <summary>
/// The game's word list: draws each mode's starting word and hint list, hands out hints and checks
/// submitted words. One instance lives for the whole process; the copy that each new game scene brings
/// hands that scene's hubs to the instance, then removes itself.
/// </summary>
public sealed class DictionaryManager : Component
{
    public GameManagerMaster? gameManagerMaster;
    public BoosterMaster? boosterMaster;
    public string? filePath;

    private static ref DictionaryManager? s_instance => ref Core.GameProcess.current.instances.dictionaryManager;
    public static DictionaryManager? instance { get => s_instance.Live(); private set => s_instance = value; }

    public string missingTextString = WordDictionary.MissingTextString;
    private readonly DictionaryState _state = new(WordDictionary.Empty);
    private bool _subscribed;

    public IReadOnlyDictionary<string, string> dictionaryText => _state.dictionary.dictionaryText;
    public int startingIndex => _state.startingIndex;
    public List<string> listOfHintWords => _state.listOfHintWords;
    public WordDictionary words => _state.dictionary;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            // The new scene's registry is already active, so its hubs can be handed over now.
            instance.BindToCurrentScene();
            Destroy(gameObject);
            return;
        }
        instance = this;
        if (gameObject.parent == null) DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        if (instance != this) return;
        LoadDictionary(WordDictionary.ResourceName);
        BindToCurrentScene();
    }

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Moves the four handlers to the hubs the registry publishes now.</summary>
    public void BindToCurrentScene()
    {
        Unsubscribe();
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        boosterMaster = ReferencesMaster.boosterMaster;
        if (gameManagerMaster != null)
        {
            gameManagerMaster.CheckSubmittedWord += SearchDictionary;
            gameManagerMaster.GenerateStartingWord += GetRandomWordFromDictionary;
            gameManagerMaster.GetHintWord += GetRandomHintWord;
        }
        if (boosterMaster != null) boosterMaster.GetWordToSubmit += GiveWordBoosterGetRandomHintWord;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        if (gameManagerMaster != null)
        {
            gameManagerMaster.CheckSubmittedWord -= SearchDictionary;
            gameManagerMaster.GenerateStartingWord -= GetRandomWordFromDictionary;
            gameManagerMaster.GetHintWord -= GetRandomHintWord;
        }
        if (boosterMaster != null) boosterMaster.GetWordToSubmit -= GiveWordBoosterGetRandomHintWord;
        _subscribed = false;
    }

    /// <summary>Loads the word list; the parsed list is shared by the process, so a re-activation costs nothing.</summary>
    public void LoadDictionary(string resourceName)
    {
        _state.dictionary = WordListResource.LoadCached(resourceName);
        filePath = resourceName;
    }

    public string SearchDictionary(string value) => _state.SearchDictionary(value);

    public string? GetRandomWordFromDictionary()
    {
        var window = StartingLetters.WindowForCurrentMode();
        var mode = ReferencesMaster.gameControllerData.CURRENT_MODE;
        // The daily count of draws is kept whether or not the run was dealt: a second easy draw is a restart.
        var daily = Online.DailyChallenge.DrawSeed(mode, _state.dictionary);
        var dealt = Online.DealtRuns.ModeSeed(mode, _state.dictionary) ?? daily;
        var word = dealt is { } seed ? _state.DrawStartingWord(window, seed) : _state.DrawStartingWord(window);
        if (window != null) ReferencesMaster.HINTED_WORD = "";
        return word;
    }

    public string? GetRandomHintWord()
    {
        var gm = gameManagerMaster.Live();
        if (_state.listOfHintWords.Count == 0)
        {
            gm?.CallEventShowHintWord(null);
            return null;
        }
        ReferencesMaster.HINTED_WORD = _state.PeekHintWord()!;
        gm?.CallEventResetHintTimer();
        gm?.CallEventShowHintWord(ReferencesMaster.HINTED_WORD);
        _state.RemoveHintWord(ReferencesMaster.HINTED_WORD);
        return ReferencesMaster.HINTED_WORD;
    }

    public string? GiveWordBoosterGetRandomHintWord()
    {
        if (_state.listOfHintWords.Count == 0) return null;
        var word = _state.PeekHintWord()!;
        ReferencesMaster.HINTED_WORD = word;
        var gm = gameManagerMaster.Live();
        gm?.CallEventResetHintTimer();
        gm?.CallEventCheckSubmittedWord(word);
        _state.RemoveHintWord(word);
        return word;
    }
}
