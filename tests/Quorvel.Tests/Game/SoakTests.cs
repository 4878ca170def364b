using System.Globalization;
using System.Reflection;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Tests.Game;

/// <summary>
/// Many whole runs in one process, menu to menu: nothing a run leaves behind may pile up. QUORVEL_SOAK_RUNS sets how
/// many (200 by default; tools/soak.sh takes a number).
/// </summary>
// Measures the managed heap of the whole process: other tests side by side would move it.
[Collection(WholeProcess.Name)]
public sealed class SoakTests
{
    private const int WarmUpRuns = 8;
    private const int HistoryCycle = 7;

    private static int Runs() =>
        int.TryParse(Environment.GetEnvironmentVariable("QUORVEL_SOAK_RUNS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > WarmUpRuns ? n : 200;

    [Fact]
    public void Whole_runs_one_after_another_leave_memory_objects_handlers_and_the_log_flat()
    {
        var runs = Runs();
        // With the embedded store, as a player has it: with no cloud, every run's result would wait in the outbox.
        using var g = new GameHost(11, null, rt =>
        {
            rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(GameFixtures.FixtureWords));
            rt.State<GameProcess>().platform.cloud = Quorvel.Platform.EmbeddedCloudStore.InFolder(Application.persistentDataPath);
        });
        g.host.frameTime = 1f / 20; // the clock runs the same; fewer frames to reach the end of a round
        g.host.LoadScene("MainMenu");
        LoadPlayerData.privacyPolicyAccepted = true;
        LoadPlayerData.timePerRound = 10;

        var memory = new List<long>();
        var sceneObjects = new List<int>();
        var logLines = new List<int>();
        var gameScenes = new List<WeakReference>();
        var liveObjects = new List<int>();
        var arraySlots = new List<int>();
        Dictionary<Type, int> liveAfterWarmUp = [], liveAtEnd = [];
        for (var run = 0; run < runs; run++)
        {
            LoadPlayerData.playerLifes = 4; // a finished run costs none, but keep the menu's PLAY open whatever happens
            gameScenes.Add(PlayOneRun(g, run));

            Assert.Empty(HandlersOfDestroyedComponents());
            Log.Info($"soak run {run} ends");
            var recent = Log.recent;
            var end = LastIndexOf(recent, $"soak run {run} ends");
            var start = run == 0 ? -1 : LastIndexOf(recent, $"soak run {run - 1} ends");
            Assert.True(start >= 0 || run == 0, $"run {run} logged more lines than the log keeps");
            logLines.Add(end - start);
            sceneObjects.Add(g.host.rt().scenes.loadedScenes.Sum(s => s.AllObjects().Count()));
            memory.Add(GC.GetTotalMemory(forceFullCollection: true));
            var live = ReachableObjects.From(g.host.rt());
            liveObjects.Add(live.Where(kv => kv.Key != typeof(Array)).Sum(kv => kv.Value));
            arraySlots.Add(live.GetValueOrDefault(typeof(Array)));
            if (run == WarmUpRuns - 1) liveAfterWarmUp = live;
            liveAtEnd = live;
        }

        var report = $"managed bytes after each run: {string.Join(", ", memory)}\nscene objects: {string.Join(", ", sceneObjects)}\nlog lines: {string.Join(", ", logLines)}\nlive objects: {string.Join(", ", liveObjects)}\narray slots: {string.Join(", ", arraySlots)}\n"
            + string.Join("\n", liveAtEnd.Where(kv => kv.Value > liveAfterWarmUp.GetValueOrDefault(kv.Key)).Select(kv => $"{kv.Key.Name}: {liveAfterWarmUp.GetValueOrDefault(kv.Key)} -> {kv.Value}"));
        Console.WriteLine(report);

        // The game scenes of finished runs are gone, with everything in them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The registry keeps its reference to the last run's controller until the next run replaces it: one scene, no more.
        var reachable = gameScenes.SkipLast(1).Count(w => w.IsAlive);
        Assert.True(reachable == 0, $"{reachable} game scenes of earlier runs are still reachable\n{report}");

        // After the first few runs nothing grows: live objects, scene objects and log lines per run at most what a
        // warm run had, and the heap within a small margin of its size after the warm-up.
        // The history shows the last seven runs, so what is live goes round a seven-run cycle: a warm run is the
        // most of one whole cycle after the warm-up, and no later run may hold more.
        Assert.True(liveObjects.Skip(WarmUpRuns + HistoryCycle).All(n => n <= liveObjects.Skip(WarmUpRuns).Take(HistoryCycle).Max()), report);
        Assert.True(arraySlots.Skip(WarmUpRuns + HistoryCycle).All(n => n <= arraySlots.Skip(WarmUpRuns).Take(HistoryCycle).Max()), report);
        var warm = memory.Skip(WarmUpRuns - 1).Take(3).Max();
        var last = memory.TakeLast(3).Min();
        Assert.True(last - warm < 1 << 20, $"the heap grew by {last - warm} bytes from run {WarmUpRuns} to run {runs}\n{report}");
        Assert.True(sceneObjects.Skip(WarmUpRuns).All(n => n <= sceneObjects[WarmUpRuns - 1]), report);
        Assert.True(logLines.Skip(WarmUpRuns).All(n => n <= logLines.Take(WarmUpRuns).Max()), report);
    }

    /// <summary>From the menu: PLAY, two words in each mode, every card, and MENU on the results card.</summary>
    private static WeakReference PlayOneRun(GameHost g, int run)
    {
        Assert.True(g.host.Click("PLAY_BUTTON"), $"run {run}: no PLAY on the menu");
        Assert.True(g.host.StepUntil(() => g.host.rt().scenes.activeScene.name == "GameScene" && ReferencesMaster.gameController is { isActive: true }, 30),
            $"run {run}: the game did not start");
        var scene = new WeakReference(g.host.rt().scenes.activeScene);
        // The board under the results card shows the graphs, not a feedback form the test would have to close.
        g.controller.GetComponent<Quorvel.UI.DisplayBoardContentMaster>()!.randomValue = () => 0.5;
        g.host.StepSeconds(Quorvel.Scenes.GameSceneBuilder.panelMoveDuration + 0.05f);
        string[][] words = [["abcda", "abcdaa"], ["abcde", "abcdee"], ["abcdo", "abcdoo"]];
        string[] next = ["C_MM_Next", "C_HM_Next", "C_FM_Results"];
        for (var mode = 0; mode < 3; mode++)
        {
            foreach (var w in words[mode])
                if (w.StartsWith(g.entry, StringComparison.Ordinal)) g.Submit(w);
            g.RunOutTheClock();
            g.Continue(next[mode]);
        }
        Assert.True(g.host.Click("C_ME_Final"), $"run {run}: no MENU on the results card");
        Assert.True(g.host.StepUntil(() => g.host.rt().scenes.activeScene.name == "MainMenu" && g.host.Find("PLAY_BUTTON") is { activeInHierarchy: true }, 30),
            $"run {run}: not back on the menu");
        g.host.StepSeconds(1);
        return scene;
    }

    private static int LastIndexOf(IReadOnlyList<(LogLevel level, string message)> lines, string message)
    {
        for (var i = lines.Count - 1; i >= 0; i--)
            if (lines[i].message == message) return i;
        return -1;
    }

    /// <summary>Handlers on the hubs whose component has been destroyed with its scene.</summary>
    private static List<string> HandlersOfDestroyedComponents()
    {
        Component?[] hubs =
        [
            ReferencesMaster.gameManagerMaster, ReferencesMaster.sdkMaster, ReferencesMaster.uiAnimationsMaster,
            ReferencesMaster.boosterMaster, ReferencesMaster.gameShopMaster, ReferencesMaster.graphMaster,
        ];
        return hubs.Where(h => h != null)
            .SelectMany(hub => hub!.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
                .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType))
                .SelectMany(f => ((Delegate?)f.GetValue(hub))?.GetInvocationList().Select(d => (f.Name, d)) ?? []))
            .Where(h => h.d.Target is Component c && !c.IsAlive)
            .Select(h => $"{h.Name}: {h.d.Target!.GetType().Name}.{h.d.Method.Name}")
            .ToList();
    }
}
