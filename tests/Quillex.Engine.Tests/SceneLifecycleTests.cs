/*
 * Pins down the order in which the engine calls components within a frame and how objects are
 * activated, destroyed, found and built from templates. Each test opens its own TestScene, which
 * makes that scene current so that new objects land in it, and steps it by hand. Components write
 * short words into a journal, and the journal's order is what most of the checks compare. Where
 * two components share one journal, it must be assigned right after they are added, before any
 * frame runs.
 */
using System.Collections;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Engine.Tests;

public class SceneLifecycleTests
{
    private sealed class Sequencer : Component
    {
        /// <summary>
        /// Has no list of its own, so it must be set before the first frame, when Update adds to
        /// it.
        /// </summary>
        public List<string> Journal = null!;
        protected override void Update() => Journal.Add("update");
        protected override void LateUpdate() => Journal.Add("late");
        public IEnumerator Run()
        {
            while (true)
            {
                Journal.Add("seq");
                yield return null;
            }
        }
        /// <summary>
        /// Reached by name through the tween's "oncomplete" entry, not by a direct call.
        /// </summary>
        public void Moved() => Journal.Add("tween-done");
    }

    [Fact]
    public void A_frame_runs_pointer_start_update_sequences_tweens_late_then_removal()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var obj = new GameObject("a");
        obj.AddComponent<BoxCollider2D>();
        var seq = obj.AddComponent<Sequencer>();
        seq.Journal = journal;
        var rec = obj.AddComponent<Recorder>();
        rec.Journal = journal;
        seq.StartCoroutine(seq.Run(), "Run");
        // With a time of 0 the tween ends within the single frame stepped below, so its completion
        // shows its place in that frame.
        Tween.MoveTo(obj, ParamTable.Of("x", 1f, "time", 0f, "oncomplete", "Moved"));
        // Drops whatever setup has written, leaving only the press and the one frame.
        journal.Clear();

        t.Scene.Input.PointerDownWorld(Vector2.Zero);
        t.Frames(1);

        // The pairs come from two components: Sequencer and Recorder each write "update" and
        // "late". Only Recorder writes "down" and "start".
        Assert.Equal(new[] { "down", "start", "update", "update", "seq", "tween-done", "late", "late" }, journal);
    }

    [Fact]
    public void Destroy_is_seen_at_once_and_taken_out_at_the_end_of_the_frame_deepest_first()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        // Both recorders share one list, so the tags "p." and "c." tell whose call came first.
        var rp = parent.AddComponent<Recorder>(); rp.Journal = journal; rp.Tag = "p.";
        var rc = child.AddComponent<Recorder>(); rc.Journal = journal; rc.Tag = "c.";
        t.Frames(1);
        int before = t.Scene.ObjectCount;
        journal.Clear();

        parent.Destroy();

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(child.IsAlive());
        Assert.Null(t.Scene.Find("child"));
        // Destroy marks both objects at once, but OnDestroy waits for the flush.
        Assert.DoesNotContain("c.destroy", journal);
        t.Scene.FlushDestroyed();
        Assert.Equal(before - 2, t.Scene.ObjectCount);
        Assert.True(journal.IndexOf("c.destroy") < journal.IndexOf("p.destroy"));
        Assert.Contains("c.disable", journal);
    }

    [Fact]
    public void Start_runs_once_when_first_active_and_inactive_objects_get_no_updates()
    {
        using var t = new TestScene();
        var obj = new GameObject("a");
        // Deactivated before the component is added, so only Awake runs: no enable, start or
        // update in two frames.
        obj.SetActive(false);
        var rec = obj.AddComponent<Recorder>();
        t.Frames(2);
        Assert.Equal(new[] { "awake" }, rec.Journal);

        obj.SetActive(true);
        t.Frames(2);
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late", "update", "late" }, rec.Journal);
    }

    [Fact]
    public void Children_follow_their_parents_active_state()
    {
        using var t = new TestScene();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // The child's own flag stays true; only the value combined with its parents changes.
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void Find_walks_names_and_paths_and_instantiating_a_template_keeps_its_local_placement()
    {
        using var t = new TestScene();
        var root = new GameObject("root");
        root.transform.position = new Vector3(1, 2, 0);
        var template = new Template("badge_link", s =>
        {
            var o = new GameObject(s, "badge");
            o.transform.localPosition = new Vector3(0.5f, 0, 0);
            new GameObject(s, "shine", o.transform);
            return o;
        });

        var made = template.Instantiate(root.transform);

        Assert.Same(made, root.Find("badge"));
        Assert.NotNull(root.Find("badge/shine"));
        // A bare name also finds a grandchild: "shine" sits under "badge", not directly under
        // root.
        Assert.NotNull(root.Find("shine"));
        // Root at (1, 2, 0) plus the local offset (0.5, 0, 0) gives (1.5, 2, 0).
        Assert.Equal(new Vector3(1.5f, 2, 0), made.transform.position);
    }
}
