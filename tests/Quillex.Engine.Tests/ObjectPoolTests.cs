/*
 * Checks that objects spawned from a `Template` are reused through the `PoolSet` on an object
 * above them, and come back as the template built them. Most tests take a scene, an owner page and
 * its pools from `PageWithPools`, spawn a `Spark`, call `Destroy`, run frames so the end takes
 * effect, then spawn again and compare. `PooledPart` and `StartCounter` count resets, completions,
 * ticks and starts. Further tests cover a closing pool, spawning without a pool, and allocation.
 */
using System.Collections;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Engine.Tests;

/// <summary>Counts how often its object was reset for reuse and what its handlers saw.</summary>
internal sealed class PooledPart : Component, IPoolReset
{
    public int Resets;
    public int Completions;
    public int Ticks;

    public void ResetForReuse() => Resets++;

    /// <summary>
    /// Reached by name through a tween's `oncomplete` value; a count above 0 after the object ended
    /// would mean the tween completed instead of being dropped.
    /// </summary>
    public void Arrived() => Completions++;

    /// <summary>
    /// Runs until something stops it, so `Ticks` keeps growing if ending the object leaves its
    /// coroutine alive.
    /// </summary>
    public IEnumerator Ticking()
    {
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }
}

/// <summary>Counts its starts and allocates nothing doing so.</summary>
internal sealed class StartCounter : Component
{
    public int Starts;

    protected override void Start() => Starts++;
}

public sealed class ObjectPoolTests
{
    // A spark: a picture at a local offset, made small and see-through by its effect before it ends.
    private static readonly Template Spark = new("Spark", scene =>
    {
        var obj = new GameObject(scene, "Spark");
        // A position other than zero lets the tests tell a restore to the template's values from a
        // plain reset to the origin.
        obj.transform.localPosition = new Vector3(0.5f, 0.25f, 0f);
        obj.AddComponent<SpriteRenderer>().color = new Color(1f, 0.5f, 0.5f, 1f);
        obj.AddComponent<PooledPart>();
        // The child lets a test check that reuse also restores the objects below the root, not
        // just the root.
        new GameObject(scene, "Glow", obj.transform).AddComponent<SpriteRenderer>();
        return obj;
    });

    // The caller disposes the scene.
    private static (TestScene T, GameObject Page, PoolSet Pools) PageWithPools()
    {
        var t = new TestScene();
        var page = new GameObject("Page");
        return (t, page, PoolSet.On(page));
    }

    [Fact]
    public void An_ended_object_is_rented_again_as_the_template_made_it_and_reads_as_gone_meanwhile()
    {
        var (t, page, pools) = PageWithPools();
        // A variable from a deconstruction cannot be declared with `using`, so this second one
        // holds the same scene and disposes it when the test ends.
        using var scope = t;
        var spark = PoolSet.Spawn(Spark, page.transform);
        var part = spark.GetComponent<PooledPart>()!;
        // From here the spark is changed in each way the test later checks: position, scale, alpha
        // and an inactive child. A new kind of state to be restored needs a change here and an
        // assertion below.
        spark.transform.localPosition = new Vector3(3f, 3f, 0f);
        spark.transform.localScale = new Vector3(0.1f, 0.1f, 1f);
        spark.GetComponent<SpriteRenderer>()!.material.color.a = 0f;
        spark.transform.GetChild(0).gameObject.SetActive(false);
        int generation = spark.Generation;

        spark.Destroy();
        t.Frames(1);

        Assert.False(spark.IsAlive());
        Assert.False(part.IsAlive());
        // The same instance is handed out again, so the reference alone cannot tell one use from
        // the next; the generation, one higher after the end, can.
        Assert.Equal(generation + 1, spark.Generation);
        var again = PoolSet.Spawn(Spark, page.transform);
        Assert.Same(spark, again);
        Assert.True(again.IsAlive() && again.activeInHierarchy);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), again.transform.localPosition);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(1f, again.GetComponent<SpriteRenderer>()!.material.color.a);
        Assert.True(again.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(1, part.Resets);
        // Two spawns but one object made, so the second was served from the pool.
        Assert.Equal(1, pools.PoolOf(Spark).Made);
    }

    [Fact]
    public void An_ended_objects_tweens_and_sequences_end_without_completing()
    {
        var (t, page, _) = PageWithPools();
        using var scope = t;
        var spark = PoolSet.Spawn(Spark, page.transform);
        var part = spark.GetComponent<PooledPart>()!;
        Tween.MoveTo(spark, Tween.Params().Set("x", 2f).Set("time", 0.5f).Set("oncomplete", nameof(PooledPart.Arrived)));
        part.StartCoroutine(part.Ticking(), "Ticking");
        t.Frames(5);
        int ticks = part.Ticks;

        spark.Destroy();
        // One second is well past the tween's 0.5 s, so a tween that survived the end would have
        // completed and been counted by now.
        t.Seconds(1f);
        Assert.Equal(0, part.Completions);
        Assert.Equal(ticks, part.Ticks);

        var again = PoolSet.Spawn(Spark, page.transform);
        t.Seconds(1f);
        Assert.Equal(0, Tween.Count(again));
        // The template's x is 0.5 and the old tween aimed at 2, so a leftover tween would show
        // here as a shifted position.
        Assert.Equal(0.5f, again.transform.localPosition.X, 4);
        Assert.Equal(0, part.Completions);
    }

    [Fact]
    public void An_object_moved_under_something_that_goes_waits_safely_under_its_owner()
    {
        var (t, page, pools) = PageWithPools();
        using var scope = t;
        var piece = new GameObject("Piece", page.transform);
        var mark = PoolSet.Spawn(Spark, piece.transform);

        // The mark ends first and its parent in the same frame. The mark has to leave `piece`
        // before that is destroyed, or the pool would hold a dead object.
        mark.Destroy();
        piece.Destroy();
        t.Frames(1);

        Assert.Same(page.transform, mark.transform.parent);
        Assert.Same(mark, PoolSet.Spawn(Spark, page.transform));
        Assert.Equal(1, pools.PoolOf(Spark).Made);
    }

    [Fact]
    public void When_the_owner_goes_the_pool_closes()
    {
        var (t, page, pools) = PageWithPools();
        using var scope = t;
        var waiting = PoolSet.Spawn(Spark, page.transform);
        var outside = new GameObject("Elsewhere");
        var stillOut = PoolSet.Spawn(Spark, page.transform);
        // Moved out from under the page, this spark is not destroyed along with it, which leaves a
        // rented object whose pool has closed.
        stillOut.transform.SetParent(outside.transform, worldPositionStays: false);
        waiting.Destroy();
        // Fetched while the page still exists, so that `Closed` can be read after the owner is
        // gone.
        var pool = pools.PoolOf(Spark);

        page.Destroy();
        t.Frames(1);
        Assert.True(pool.Closed);
        Assert.True(waiting.IsDestroyed);

        // An object still out when its pool closed ends for real.
        stillOut.Destroy();
        t.Frames(1);
        Assert.True(stillOut.IsDestroyed);
        Assert.Null(outside.transform.Find("Spark"));
    }

    [Fact]
    public void Without_a_pool_set_above_spawning_makes_a_new_object()
    {
        using var t = new TestScene();
        // Neither this object nor a parent carries a `PoolSet`, so `Destroy` really ends the spark
        // and the next spawn builds another.
        var parent = new GameObject("Loose");
        var a = PoolSet.Spawn(Spark, parent.transform);
        a.Destroy();
        t.Frames(1);
        var b = PoolSet.Spawn(Spark, parent.transform);

        Assert.NotSame(a, b);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Renting_and_returning_once_warm_allocates_nothing()
    {
        var (t, page, _) = PageWithPools();
        using var scope = t;
        // The warm-up takes the same steps as the measured loop, so whatever is created on first
        // use exists before counting starts. The tween lasts 0.05 s and two frames take about
        // 0.033 s, so each round also returns an object whose tween is still running.
        for (int i = 0; i < 3; i++)
        {
            var warm = PoolSet.Spawn(Spark, page.transform);
            Tween.MoveTo(warm, Tween.Params().Set("x", 1f).Set("time", 0.05f));
            t.Frames(2);
            warm.Destroy();
            t.Frames(1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            var spark = PoolSet.Spawn(Spark, page.transform);
            Tween.MoveTo(spark, Tween.Params().Set("x", 1f).Set("time", 0.05f));
            t.Frames(2);
            spark.Destroy();
            t.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Switching_an_object_on_and_off_before_it_starts_lists_it_once_and_starts_it_once()
    {
        using var t = new TestScene();
        var obj = new GameObject("Late");
        var rec = obj.AddComponent<StartCounter>();
        // Switched off before its first frame, the object has not started, so each switching on
        // below could queue it for `Start` again.
        obj.SetActive(false);
        t.Frames(1);
        for (int i = 0; i < 50; i++)
        {
            obj.SetActive(true);
            obj.SetActive(false);
        }
        t.Frames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // If each switch added an entry to a waiting list, a list grown for the first 50 rounds
        // would have to grow again within 2000, and the byte count would show it.
        for (int i = 0; i < 2000; i++)
        {
            obj.SetActive(true);
            obj.SetActive(false);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        obj.SetActive(true);
        t.Frames(2);

        Assert.Equal(0, bytes);
        Assert.Equal(1, rec.Starts);
    }
}
