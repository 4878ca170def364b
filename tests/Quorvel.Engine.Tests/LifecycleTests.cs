/*
 * Checks when components get their callbacks and when objects come into and go out of being: start
 * order, activation, deferred destruction, scene switches and template copies. A test registers a
 * builder through Scene, runs it with host.LoadScene and moves on frame by frame with host.Step.
 * Probes write their callbacks to a journal, which the tests compare as a whole so that order
 * counts. LoadScene also runs one frame unless stepOnce is false, so journals and counters already
 * hold that frame when it returns. Objects made in a builder are captured in outer locals, which
 * may be used only after LoadScene.
 */
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void Scene_start_runs_awake_enable_then_start_before_first_update_with_explicit_order()
    {
        Scene("S", s =>
        {
            // The listed type wakes first although its object is created second; Probe is not
            // listed and follows.
            s.activationOrder.Add(typeof(FirstProbe));
            new GameObject("a").AddComponent<Probe>().id = "a";
            new GameObject("f").AddComponent<FirstProbe>();
        });
        // Without the first frame the journal holds only Awake and OnEnable, which shows that
        // Start waits for a frame.
        host.LoadScene("S", stepOnce: false);
        Assert.Equal(new[] { "first:Awake", "first:OnEnable", "a:Awake", "a:OnEnable" }, Probe.journal);
        host.Step();
        // FirstProbe overrides neither Start nor Update, so the frame adds lines for "a" alone.
        Assert.Equal(new[] { "first:Awake", "first:OnEnable", "a:Awake", "a:OnEnable", "a:Start", "a:Update" }, Probe.journal);
    }

    [Fact]
    public void Deactivating_and_reactivating_a_parent_disables_and_enables_children_once()
    {
        GameObject parent = null!;
        Scene("S", s =>
        {
            parent = new GameObject("p");
            new GameObject("c", parent).AddComponent<Probe>().id = "c";
        });
        host.LoadScene("S");
        // Loading ran a frame, so the child has already logged its start-up; clearing leaves only
        // what the toggles below cause.
        Probe.journal.Clear();
        parent.SetActive(false);
        // The parent is already inactive, so this call must not produce a second OnDisable.
        parent.SetActive(false);
        host.Step();
        // No step follows, so OnEnable has to be raised inside SetActive itself. The step before
        // it shows that an inactive child gets no Update.
        parent.SetActive(true);
        Assert.Equal(new[] { "c:OnDisable", "c:OnEnable" }, Probe.journal);
    }

    [Fact]
    public void Inactive_object_is_not_awoken_until_first_activated()
    {
        GameObject g = null!;
        Scene("S", s =>
        {
            g = new GameObject("g");
            g.AddComponent<Probe>().id = "g";
            // The probe is added before its object is switched off, so the empty journal after
            // loading shows that adding a component in a builder does not wake it there and then.
            g.SetActive(false);
        });
        host.LoadScene("S");
        Assert.Empty(Probe.journal);
        g.SetActive(true);
        // One frame is enough for both Start and the first Update, in that order.
        host.Step();
        Assert.Equal(new[] { "g:Awake", "g:OnEnable", "g:Start", "g:Update" }, Probe.journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_the_reference_then_reads_as_absent()
    {
        Probe p = null!;
        Scene("S", s => { p = new GameObject("g").AddComponent<Probe>(); p.id = "g"; });
        host.LoadScene("S");
        // Set after loading, so the load's own frame ran without it and the destruction falls in
        // the next step.
        p.onUpdate = () =>
        {
            Component.Destroy(p.gameObject);
            // Still there for the rest of this frame.
            Assert.Same(p, p.gameObject.GetComponent<Probe>());
        };
        host.Step();
        Assert.False(p.IsAlive);
        // The variable still points to the managed object after destruction, so a plain null check
        // would not notice; Live() gives null instead.
        Assert.Null(p.Live());
        Assert.EndsWith("g:OnDestroy", string.Join(",", Probe.journal));
        // The count is taken after the destroying frame, so any later Update would show as a
        // difference.
        var updates = p.updates;
        host.Step();
        Assert.Equal(updates, p.updates);
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_one_except_persistent_objects()
    {
        Probe kept = null!, gone = null!;
        Scene("A", s =>
        {
            kept = new GameObject("kept").AddComponent<Probe>(); kept.id = "kept";
            // Marked while scene A is still being built, and it must hold for the later load of B.
            Component.DontDestroyOnLoad(kept.gameObject);
            gone = new GameObject("gone").AddComponent<Probe>(); gone.id = "gone";
        });
        Scene("B", s => _ = new GameObject("b"));
        host.LoadScene("A");
        host.LoadScene("B");
        Assert.True(kept.IsAlive);
        Assert.False(gone.IsAlive);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        // B's builder never makes "kept", so finding it by name shows that the search also reaches
        // persistent objects.
        Assert.NotNull(GameObject.Find("kept"));
        Assert.Null(GameObject.Find("gone"));
    }

    [Fact]
    public void LoadScene_inside_a_frame_happens_at_the_end_of_that_frame()
    {
        Probe p = null!;
        Scene("A", s => { p = new GameObject("a").AddComponent<Probe>(); p.id = "a"; });
        Scene("B", s => _ = new GameObject("b"));
        host.LoadScene("A");
        p.onUpdate = () =>
        {
            // Called from Update, this only asks for the load: the active scene stays A until the
            // callbacks of this frame are over.
            SceneManager.LoadScene("B");
            Assert.Equal("A", SceneManager.GetActiveScene().name);
        };
        host.Step();
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Background_load_reports_progress_up_to_0_9_then_1()
    {
        Scene("A", s => _ = new GameObject("a"));
        Scene("B", s => _ = new GameObject("b"));
        host.LoadScene("A");
        var op = SceneManager.LoadSceneAsync("B");
        // Holding activation back keeps the load at 0.9 and scene A active, however many frames
        // pass.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 5; i++) { host.Step(); seen.Add(op.progress); }
        Assert.All(seen, v => Assert.InRange(v, 0f, 0.9f));
        Assert.Equal(0.9f, seen[^1]);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        // Setting the flag does not switch scenes by itself; the step after it finishes the load
        // and moves progress to 1.
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_frame_goes_on()
    {
        Probe after = null!;
        Scene("S", s =>
        {
            var bad = new GameObject("bad").AddComponent<Probe>();
            // This probe throws in every frame, including the one run by LoadScene, while the
            // other probe must go on counting.
            bad.onUpdate = () => throw new InvalidOperationException("boom");
            after = new GameObject("after").AddComponent<Probe>();
        });
        host.LoadScene("S");
        host.Step(2);
        // One update from the load's own frame and two from Step(2).
        Assert.Equal(3, after.updates);
        Assert.Contains(Log.recent, l => l.level == LogLevel.Error && l.message.Contains("boom"));
    }

    [Fact]
    public void Find_by_tag_sees_active_objects_only()
    {
        GameObject t = null!;
        Scene("S", s => { t = new GameObject("t") { tag = "Hub" }; });
        host.LoadScene("S");
        Assert.Same(t, GameObject.FindWithTag("Hub"));
        t.SetActive(false);
        // No step lies between the deactivation and this lookup, so the search goes by the current
        // active state. A tag that no object carries gives null too, not an exception.
        Assert.Null(GameObject.FindWithTag("Hub"));
        Assert.Null(GameObject.FindWithTag("Nothing"));
    }

    [Fact]
    public void Template_copy_is_deep_and_remaps_inner_references()
    {
        GameObject template = null!;
        Scene("S", s =>
        {
            template = new GameObject("row");
            var label = new GameObject("text", template).AddComponent<Label>();
            var holder = template.AddComponent<Holder>();
            // The same label is referenced directly and through the record. It lies under the
            // template, so both references must end up at the copy's own label.
            holder.label = label;
            holder.record.label = label;
            // This object lies outside the template's tree, so the copy keeps pointing to the same
            // one.
            holder.outside = new GameObject("outside");
            // Switched off before loading ends, so the template's Holder never wakes; the last
            // assertion relies on it.
            template.SetActive(false);
        });
        host.LoadScene("S");
        var copy = Component.Instantiate(template, template.parent);
        // Awake has run by the time the copy is active, with no step needed.
        copy.SetActive(true);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(template.GetComponent<Holder>(), h);
        Assert.Same(copy.FindChild("text")!.GetComponent<Label>(), h.label);
        Assert.Same(template.GetComponent<Holder>()!.outside, h.outside);
        Assert.True(h.wasAwoken);
        // Collections and records are the copy's own; resources stay shared.
        h.words.Add("copy");
        // Changing the copy and then reading the template shows the separation: its record still
        // holds 1 and its word list is still empty.
        h.record.value = 2;
        Assert.Empty(template.GetComponent<Holder>()!.words);
        Assert.Equal(1, template.GetComponent<Holder>()!.record.value);
        Assert.Same(copy.FindChild("text")!.GetComponent<Label>(), h.record.label);
        Assert.Same(template.GetComponent<Holder>()!.sprite, h.sprite);
        Assert.False(template.GetComponent<Holder>()!.wasAwoken);
    }

    [Serializable]
    private sealed class Rec { public int value = 1; public Label? label; }

    /// <summary>
    /// Holds one field for each way of copying: references inside and outside the tree, a
    /// collection, a nested record and a shared resource.
    /// </summary>
    private sealed class Holder : Component
    {
        public Label? label;
        public GameObject? outside;
        public List<string> words = new();
        public Rec record = new();
        public Sprite sprite = new("shared");
        public bool wasAwoken;
        protected override void Awake() => wasAwoken = true;
    }
}
