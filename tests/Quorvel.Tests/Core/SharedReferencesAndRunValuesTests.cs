/*
 * Covers what ReferencesMaster publishes when a scene activates it, which static values outlive a
 * scene load, how the advert steps behave, and how FunctionsMaster sets up a sound. Most tests
 * register a scene builder with the host, load the scene and then read the static members of
 * ReferencesMaster. A builder puts ReferencesMaster first in activationOrder, so that it publishes
 * before other components read. Those members, like PlatformServices, are shared by the whole
 * process, so tests set or clear the values they depend on.
 */
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Services;
using Quorvel.Shop;

namespace Quorvel.Tests.Core;

/// <summary>The references ReferencesMaster publishes, the process-wide run values, activation steps, FunctionsMaster.</summary>
public sealed class SharedReferencesAndRunValuesTests : IDisposable
{
    /// <summary>
    /// Each test case gets a new instance of the class from xUnit and with it a new host, on which
    /// it registers its own scenes. Reusing a scene name such as "A" in several tests is therefore
    /// no conflict.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // ---------------------------------------------------------------- scene helpers

    /// <summary>Moves its object into the objects that survive scene loads when it is created (like the sound player).</summary>
    private sealed class Persist : Component
    {
        /// <summary>
        /// Runs when the component awakes, so adding it to an object is all a test has to do to
        /// carry that object into the next scene.
        /// </summary>
        protected override void Awake() => DontDestroyOnLoad(gameObject);
    }

    /// <summary>Copies a reference in its own activation step, as every component's SetInitialReferences does.</summary>
    private sealed class Reader : Component
    {
        /// <summary>
        /// Keeps what was published at the moment of activation. It stays null if the registry had
        /// not published by then, which is how a wrong order would show.
        /// </summary>
        public GameManagerMaster? seen;
        protected override void OnEnable() => seen = ReferencesMaster.gameManagerMaster;
    }

    /// <summary>
    /// Adds the component first and configures it afterwards. Inside a scene builder this is early
    /// enough, because the lookups run after the builder has finished: tests find objects that were
    /// built after the registry. Without configure the tags keep their initial values.
    /// </summary>
    private static ReferencesMaster Registry(Action<ReferencesMaster>? configure = null)
    {
        var r = new GameObject("ReferencesMaster").AddComponent<ReferencesMaster>();
        configure?.Invoke(r);
        return r;
    }

    /// <summary>
    /// Makes an object with the given tag and one component, and returns the component. This is the
    /// shape a tag lookup expects when the reference is to a component and not to the object
    /// itself.
    /// </summary>
    private static T Tagged<T>(string tag) where T : Component, new()
    {
        var g = new GameObject(typeof(T).Name) { tag = tag };
        return g.AddComponent<T>();
    }

    /// <summary>
    /// Sets three tags and leaves the rest alone. A test that needs another lookup, such as the
    /// shop or a native advert, sets that tag itself.
    /// </summary>
    private static void AllTags(ReferencesMaster r)
    {
        r.gameManagerMasterTag = "GameManagerMaster";
        r.sdkMasterTag = "SDKMaster";
        r.soundMasterTag = "SoundMaster";
    }

    // ---------------------------------------------------------------- activation order and lookups

    [Fact]
    public void Registry_first_in_the_activation_order_publishes_before_other_components_read()
    {
        // Filled by the builder, which runs inside LoadScene, so these variables are null until
        // the scene has been loaded.
        Reader? reader = null;
        GameManagerMaster? hub = null;
        host.Register("A", scene =>
        {
            // Moves the registry ahead of the hierarchy order. The reader is built first on
            // purpose, so reading the right hub proves that the list decided and not the order of
            // creation.
            scene.activationOrder.Add(typeof(ReferencesMaster));
            reader = new GameObject("reader").AddComponent<Reader>(); // earlier in the hierarchy than the registry
            // The hub is also built before the registry, yet it must be found by its tag when the
            // registry activates.
            hub = Tagged<GameManagerMaster>("GameManagerMaster");
            Registry(AllTags);
        });
        host.LoadScene("A");
        Assert.NotNull(hub);
        Assert.Same(hub, reader!.seen);
        Assert.Same(hub, ReferencesMaster.gameManagerMaster);
        // The tag is set on the instance and read back from the static copy, which differs by its
        // leading underscore.
        Assert.Equal("GameManagerMaster", ReferencesMaster._gameManagerMasterTag);
    }

    /// <summary>
    /// Covers three kinds of lookup in one scene: gameShop is the tagged object itself,
    /// gameShopMaster and inputText are components on it, and a native advert sits on a child of
    /// the tagged object.
    /// </summary>
    [Fact]
    public void Lookups_take_the_component_the_object_itself_and_native_adverts_on_children()
    {
        GameObject? shop = null;
        GoogleAdMobNativeAds? pauseAd = null;
        GameShopMaster? shopMaster = null;
        Label? input = null;
        host.Register("A", scene =>
        {
            scene.activationOrder.Add(typeof(ReferencesMaster));
            Registry(r =>
            {
                r.gameShopTag = "GameShop";
                r.gameShopMasterTag = "GameShopMaster";
                r.pauseNativeAdTag = "PauseAd";
                r.inputTextTag = "InputText";
                // Two of the three flags checked below are set and GIVE_WORDS is left out, so a
                // flag copied from the wrong field would be noticed.
                r.fsw_booster_FREEZE_TIME = true;
                r.fsw_booster_GIVE_HINT = true;
            });
            shop = new GameObject("GameShop") { tag = "GameShop" };
            shopMaster = Tagged<GameShopMaster>("GameShopMaster");
            input = Tagged<Label>("InputText");
            // The tag belongs to the parent panel, while the advert component is on the child.
            var slot = new GameObject("PausePanel") { tag = "PauseAd" };
            var child = new GameObject("Advert", slot);
            // Switched off before the component is added, so the lookup has to search inactive
            // children as well.
            child.SetActive(false);
            pauseAd = child.AddComponent<GoogleAdMobNativeAds>();
        });
        host.LoadScene("A");
        Assert.Same(shop, ReferencesMaster.gameShop);
        Assert.Same(shopMaster, ReferencesMaster.gameShopMaster);
        Assert.Same(input, ReferencesMaster.inputText);
        Assert.Same(pauseAd, ReferencesMaster.pauseNativeAd);
        // No tag was set for the loading advert, so its reference stays empty although the pause
        // advert was found.
        Assert.Null(ReferencesMaster.loadingNativeAd);
        Assert.True(ReferencesMaster._fsw_booster_FREEZE_TIME);
        Assert.False(ReferencesMaster._fsw_booster_GIVE_WORDS);
        Assert.True(ReferencesMaster._fsw_booster_GIVE_HINT);
    }

    /// <summary>
    /// Scene B names a tag that no object has for the first lookup and a good one for the second,
    /// so a lookup that threw would leave sdkMaster unset.
    /// </summary>
    [Fact]
    public void A_tag_that_names_no_object_leaves_its_reference_empty_and_later_lookups_still_run()
    {
        SDKMaster? sdk = null;
        host.Register("A", scene =>
        {
            scene.activationOrder.Add(typeof(ReferencesMaster));
            Tagged<GameManagerMaster>("GameManagerMaster");
            Registry(AllTags);
        });
        host.Register("B", scene =>
        {
            scene.activationOrder.Add(typeof(ReferencesMaster));
            sdk = Tagged<SDKMaster>("SDKMaster");
            Registry(r => { r.gameManagerMasterTag = "NoSuchTag"; r.sdkMasterTag = "SDKMaster"; });
        });
        host.LoadScene("A");
        // Confirms that scene A filled the reference, so the null after scene B is a change and
        // not just the starting value.
        Assert.NotNull(ReferencesMaster.gameManagerMaster);
        host.LoadScene("B");
        Assert.Null(ReferencesMaster.gameManagerMaster);
        Assert.Same(sdk, ReferencesMaster.sdkMaster);
    }

    // ---------------------------------------------------------------- edge cases

    [Fact]
    public void A_second_scene_keeps_the_process_values_but_resets_score_words_and_longest_word()
    {
        // The same builder serves both loads, so the second load activates a new registry with
        // identical settings, and the differences checked below come from activation alone.
        host.Register("GameScene", scene =>
        {
            scene.activationOrder.Add(typeof(ReferencesMaster));
            Registry(AllTags);
        });
        host.LoadScene("GameScene");
        // The record and the list are fetched before the second load, so that Assert.Same can tell
        // a kept object from a replaced one with equal contents.
        var record = ReferencesMaster.gameControllerData;
        var words = ReferencesMaster.listOfAllValidWords;
        // The list belongs to the process and may hold words from elsewhere, so it is emptied
        // before the exact comparison with a single word.
        words.Clear();

        // A first run writes the run values.
        record.CURRENT_MODE = "HARD_MODE";
        record.startingLettersHardMode = 2;
        record.totalScore = 4200;
        words.Add("quorum");
        // score, words and longestWord must go back to zero, while startingWord, written in the
        // same way, must survive. Nonzero values make the reset visible.
        ReferencesMaster.score = 4200;
        ReferencesMaster.words = 31;
        ReferencesMaster.longestWord = 9;
        ReferencesMaster.startingWord = "quorum";

        host.LoadScene("GameScene");

        Assert.Equal(0, ReferencesMaster.score);
        Assert.Equal(0, ReferencesMaster.words);
        Assert.Equal(0, ReferencesMaster.longestWord);
        Assert.Same(record, ReferencesMaster.gameControllerData);
        Assert.Equal("HARD_MODE", record.CURRENT_MODE);
        Assert.Equal(2, record.startingLettersHardMode);
        Assert.Equal(4200, record.totalScore);
        Assert.Same(words, ReferencesMaster.listOfAllValidWords);
        Assert.Equal(["quorum"], ReferencesMaster.listOfAllValidWords);
        Assert.Equal("quorum", ReferencesMaster.startingWord);
        // Takes the test word out of the shared list again, so that it does not reach whatever
        // uses the list next.
        words.Clear();
    }

    /// <summary>
    /// One rule with two outcomes: an empty tag means no new lookup, so the old reference stays.
    /// The sound player's object survives the load and is still returned, while the hub's object
    /// went with scene A and reads as null.
    /// </summary>
    [Fact]
    public void An_empty_tag_keeps_the_earlier_reference_unless_it_pointed_into_the_unloaded_scene()
    {
        SoundMaster? sound = null;
        GameManagerMaster? hubA = null;
        host.Register("A", scene =>
        {
            scene.activationOrder.Add(typeof(ReferencesMaster));
            Registry(AllTags);
            hubA = Tagged<GameManagerMaster>("GameManagerMaster");
            sound = Tagged<SoundMaster>("SoundMaster");
            sound.gameObject.AddComponent<Persist>(); // survives the scene change, like the sound player's single instance
        });
        host.Register("B", scene =>
        {
            scene.activationOrder.Add(typeof(ReferencesMaster));
            Registry(); // every tag empty
        });
        host.LoadScene("A");
        Assert.Same(hubA, ReferencesMaster.gameManagerMaster);
        Assert.Same(sound, ReferencesMaster.soundMaster);

        host.LoadScene("B");

        Assert.Equal("", ReferencesMaster._soundMasterTag);     // the settings are still copied
        Assert.Same(sound, ReferencesMaster.soundMaster);        // kept: its object survived the load
        Assert.Null(ReferencesMaster.gameManagerMaster);         // kept, but it pointed into scene A: empty
        Assert.False(hubA!.IsAlive);
    }

    /// <summary>
    /// Nothing assigns null to the reference here. Reading it has to take into account whether the
    /// component is still alive.
    /// </summary>
    [Fact]
    public void A_reference_to_a_destroyed_component_reads_as_empty()
    {
        GameManagerMaster? hub = null;
        host.Register("A", scene =>
        {
            scene.activationOrder.Add(typeof(ReferencesMaster));
            Registry(AllTags);
            hub = Tagged<GameManagerMaster>("GameManagerMaster");
        });
        host.LoadScene("A");
        Assert.NotNull(ReferencesMaster.gameManagerMaster);
        // The local variable still refers to the destroyed component, so its gameObject can be
        // used here, and the published reference must already read as null on the next line.
        Component.Destroy(hub!.gameObject);
        Assert.Null(ReferencesMaster.gameManagerMaster);
    }

    /// <summary>
    /// Plays through the calls game code makes on possibly missing hubs: a plain raise, a question,
    /// an awaited save and a sound. The steps list shows that none of them stopped the sequence.
    /// </summary>
    [Fact]
    public async Task A_call_through_an_empty_reference_does_nothing_and_the_sequence_continues()
    {
        var refreshed = 0;
        host.Register("A", scene =>
        {
            scene.activationOrder.Add(typeof(ReferencesMaster));
            Registry(AllTags);
            // The subscribers live in scene A and would leave a trace if they were reached after
            // the change to scene B: refreshed would rise, and the save would fail at its await.
            Tagged<GameManagerMaster>("GameManagerMaster").RefreshUI += () => refreshed++;
            Tagged<SDKMaster>("SDKMaster").SaveToFirebaseFirestore += () => Task.FromException(new InvalidOperationException("not reached"));
        });
        host.Register("B", scene =>
        {
            scene.activationOrder.Add(typeof(ReferencesMaster));
            Registry(); // a scene without hubs and without a sound player
        });
        host.LoadScene("A");
        host.LoadScene("B");

        var steps = new List<string>();
        ReferencesMaster.gameManagerMaster?.CallEventRefreshUI();
        steps.Add("raised");
        var word = ReferencesMaster.gameManagerMaster?.CallEventCheckSubmittedWord("quorum");
        steps.Add("asked");
        // With no hub the ?. call yields null, and awaiting a null task throws. The ?? replaces it
        // with a completed task so that the sequence can go on.
        var save = ReferencesMaster.sdkMaster?.CallEventSaveToFirebaseFirestore() ?? Task.CompletedTask;
        Assert.True(save.IsCompletedSuccessfully);
        await save;
        steps.Add("saved");
        // Both the missing sound player and its missing AudioSource end up as a null source, which
        // AudioSourceControls has to accept.
        FunctionsMaster.AudioSourceControls(ReferencesMaster.soundMaster?.GetComponent<AudioSource>(), null, 1, 1, 1, 1, false);
        steps.Add("played");

        Assert.Equal(0, refreshed);
        Assert.Null(word);
        Assert.Equal(["raised", "asked", "saved", "played"], steps);
    }

    // ---------------------------------------------------------------- activation steps: adverts

    private sealed class CountingAdverts : IAdvertService
    {
        /// <summary>
        /// Counts the starts, so a test can compare them with the number of scene loads.
        /// </summary>
        public int initialisations;
        /// <summary>
        /// The task handed to each caller. Tests set it to one that never ends or one that has
        /// failed, to see whether activation depends on it.
        /// </summary>
        public Task result = Task.CompletedTask;
        public Task InitializeAsync() { initialisations++; return result; }
    }

    private sealed class ScriptedAdvertisingId(Func<Task<AdvertisingIdAnswer>> answer) : IAdvertisingIdProvider
    {
        /// <summary>
        /// Counted separately from the advert service, so a test can show that each activation asks
        /// for the identifier as well.
        /// </summary>
        public int requests;
        /// <summary>
        /// Calls the factory on each request, so the test decides whether the task is finished,
        /// failed or still pending.
        /// </summary>
        public Task<AdvertisingIdAnswer> RequestAdvertisingIdentifierAsync() { requests++; return answer(); }
    }

    /// <summary>
    /// A registry without configured tags is enough here, because the advert steps do not depend on
    /// any lookup.
    /// </summary>
    private void RegistryScene()
    {
        host.Register("A", scene =>
        {
            scene.activationOrder.Add(typeof(ReferencesMaster));
            Registry();
        });
    }

    [Fact]
    public void Each_activation_starts_the_advert_service_and_applies_the_identifier_answer()
    {
        // LoadScene still returns and the identifier is still applied, which shows that activation
        // does not wait for the advert service.
        var adverts = new CountingAdverts { result = new TaskCompletionSource().Task }; // never completes: nobody waits
        var ids = new ScriptedAdvertisingId(() => Task.FromResult(new AdvertisingIdAnswer("ad-123", true, "ignored")));
        PlatformServices.adverts = adverts;
        PlatformServices.advertisingId = ids;
        RegistryScene();

        host.LoadScene("A");
        Assert.Equal(1, adverts.initialisations);
        Assert.Equal(1, ids.requests);
        Assert.Equal("ad-123", ReferencesMaster.adIDText);
        Assert.True(ReferencesMaster.adIdTracking);

        // Loading the same name again activates a new registry, so both counters go from 1 to 2;
        // the services are not started just once per process.
        host.LoadScene("A");
        Assert.Equal(2, adverts.initialisations);
        Assert.Equal(2, ids.requests);
    }

    [Fact]
    public void A_failed_identifier_request_leaves_the_values_as_they_were()
    {
        // The values are set to something recognisable first, so that a failed request which
        // cleared them would be caught.
        ReferencesMaster.adIDText = "earlier";
        ReferencesMaster.adIdTracking = true;
        // The advert service fails as well, so the test also shows that neither failure escapes
        // from LoadScene.
        PlatformServices.adverts = new CountingAdverts { result = Task.FromException(new InvalidOperationException("no service")) };
        PlatformServices.advertisingId = new ScriptedAdvertisingId(() => Task.FromException<AdvertisingIdAnswer>(new UnauthorizedAccessException("denied")));
        RegistryScene();

        host.LoadScene("A");

        Assert.Equal("earlier", ReferencesMaster.adIDText);
        Assert.True(ReferencesMaster.adIdTracking);
    }

    [Fact]
    public void A_late_identifier_answer_is_applied_on_the_main_thread_in_a_later_frame()
    {
        // Both starting values differ from the answer given later, null against an empty text and
        // true against false, so each step can show whether the answer has been applied.
        ReferencesMaster.adIDText = null;
        ReferencesMaster.adIdTracking = true;
        // With this option the continuation does not run inside SetResult but is queued elsewhere.
        // Joining the worker is therefore not enough, and the test waits until the main thread's
        // queue has something pending before it checks that nothing has changed yet.
        var pending = new TaskCompletionSource<AdvertisingIdAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
        PlatformServices.advertisingId = new ScriptedAdvertisingId(() => pending.Task);
        RegistryScene();
        host.LoadScene("A");
        Assert.Null(ReferencesMaster.adIDText);

        var worker = new Thread(() => pending.SetResult(new AdvertisingIdAnswer("", false, "")));
        worker.Start();
        worker.Join();
        // The answer arrived on another thread: it waits for the main thread's next pump.
        Assert.True(SpinWait.SpinUntil(() => host.runtime.mainThread.pending > 0, TimeSpan.FromSeconds(5)));
        Assert.Null(ReferencesMaster.adIDText);
        Assert.True(ReferencesMaster.adIdTracking);
        // One step runs the queued continuation on this thread, and from here on the answer must
        // be visible.
        host.Step();
        Assert.Equal("", ReferencesMaster.adIDText);
        Assert.False(ReferencesMaster.adIdTracking);
    }

    /// <summary>
    /// Other tests of this class put their own services into PlatformServices, so this one relies
    /// on the local services being in place again when it starts. IsType demands the exact type and
    /// not a derived one.
    /// </summary>
    [Fact]
    public async Task The_local_desktop_services_answer_at_once_with_no_tracking_and_an_empty_id()
    {
        Assert.IsType<LocalAdvertService>(PlatformServices.adverts);
        Assert.IsType<LocalAdvertisingIdProvider>(PlatformServices.advertisingId);
        Assert.True(PlatformServices.adverts.InitializeAsync().IsCompletedSuccessfully);
        var answer = PlatformServices.advertisingId.RequestAdvertisingIdentifierAsync();
        Assert.True(answer.IsCompletedSuccessfully);
        Assert.Equal(new AdvertisingIdAnswer("", false, ""), await answer);
    }

    // ---------------------------------------------------------------- initial values

    [Fact]
    public void Run_record_and_achievement_thresholds_start_at_their_default_values()
    {
        // A new record is checked and not the shared ReferencesMaster.gameControllerData, which
        // other tests write to. Grouping the values in tuples compares several fields in one
        // assertion, in the order they are written.
        var d = new GameControllerData();
        Assert.Equal((0f, 0f, 0f, 0f, 60f, 60f, false, 0), (d.noRounds, d.gameTimer, d.hintTimer, d.timer, d.timePerRoundDefault, d.timePerRound, d.startTimer, d.currentRound));
        Assert.Equal("NOT_SET", d.CURRENT_MODE);
        Assert.Equal((2, 3, 4), (d.startingLettersEasyMode, d.startingLettersMediumMode, d.startingLettersHardMode));
        Assert.Equal((0, 0, 0, 0), (d.scoreForEasyMode, d.scoreForMediumMode, d.scoreForHardMode, d.totalScore));
        Assert.Equal((0, 0, 0, 0), (d.wordsEasyMode, d.wordsMediumMode, d.wordsHardMode, d.totalWords));
        Assert.Equal((60, 50, 40), (d.MIN_WORDS_EASY, d.MIN_WORDS_MEDIUM, d.MIN_WORDS_HARD));

        // These are static values of ReferencesMaster, so a test that changed one without
        // restoring it could make this check fail.
        Assert.Equal(15, ReferencesMaster.timeForHint);
        Assert.Equal(0f, ReferencesMaster.timeToDelayStartEasyMode);
        Assert.Equal((5000, 10000, 20000), (ReferencesMaster.quorvelRookieScore, ReferencesMaster.quorvelProScore, ReferencesMaster.quorvelDemigodScore));
        Assert.Equal((40, 70, 100), (ReferencesMaster.quorvelVerboseRookie, ReferencesMaster.quorvelVerbosePro, ReferencesMaster.quorvelVerboseDemigod));
        Assert.Equal(10, ReferencesMaster.thanksForYourSupport);
    }

    // ---------------------------------------------------------------- FunctionsMaster

    private static readonly AudioClip s_clip = new("click", new float[4410], 1, 44100);

    /// <summary>
    /// With equal lower and upper bounds a random draw has one possible outcome, so the results can
    /// be compared exactly and not by range. The rows include volume 0, which must be used as it is
    /// and still start the sound.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1.25f, true)]
    [InlineData(1f, 0.5f, false)]
    [InlineData(0f, 3f, true)]
    public void AudioSourceControls_with_equal_bounds_uses_exactly_that_volume_and_pitch(float volume, float pitch, bool loop)
    {
        var source = new GameObject("sound").AddComponent<AudioSource>();
        // Fixes the random sequence, so that a failure can be repeated with the same draws.
        RandomSource.Seed(1234);
        FunctionsMaster.AudioSourceControls(source, s_clip, volume, volume, pitch, pitch, loop);
        Assert.Same(s_clip, source.clip);
        Assert.Equal(volume, source.volume);
        Assert.Equal(pitch, source.pitch);
        Assert.Equal(loop, source.loop);
        Assert.True(source.isPlaying);
        // The last entry of the played list shows that the clip started with the new volume and
        // pitch, and not with values set after it began.
        Assert.Equal((s_clip, volume, pitch), host.runtime.audio.played[^1]);
    }

    [Fact]
    public void AudioSourceControls_draws_within_the_ranges()
    {
        var source = new GameObject("sound").AddComponent<AudioSource>();
        // A single draw could fall inside the range by luck, so 200 are taken. InRange accepts
        // both ends.
        for (var i = 0; i < 200; i++)
        {
            FunctionsMaster.AudioSourceControls(source, s_clip, 0.2f, 0.6f, 0.9f, 1.1f, false);
            Assert.InRange(source.volume, 0.2f, 0.6f);
            Assert.InRange(source.pitch, 0.9f, 1.1f);
        }
    }

    /// <summary>
    /// Covers two kinds of empty source: one that was destroyed but is still referenced, and a
    /// plain null.
    /// </summary>
    [Fact]
    public void AudioSourceControls_on_an_empty_player_does_nothing()
    {
        var source = new GameObject("sound").AddComponent<AudioSource>();
        Component.Destroy(source.gameObject);
        // Compares counts before and after, so sounds already in the list do not matter. The null
        // clip checked at the end shows that the destroyed source was not even configured.
        var before = host.runtime.audio.played.Count;
        FunctionsMaster.AudioSourceControls(source, s_clip, 1, 1, 1, 1, true);
        FunctionsMaster.AudioSourceControls(null, s_clip, 1, 1, 1, 1, true);
        Assert.Equal(before, host.runtime.audio.played.Count);
        Assert.Null(source.clip);
    }
}
