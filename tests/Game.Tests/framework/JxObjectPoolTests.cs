/*
 * Tests JxObjectPool, which lends out instances of named templates: Take moves one from the free
 * list in dicObject to dicObjectActive, and Return moves it back under the holder kept for its
 * name in dicTypeRoot. The constructor supplies two templates, creates the pool and steps the host
 * once, so each test starts with one free instance of each. The idle tests step the host a second
 * at a time to let surplus free instances age. Destroy takes effect only with a later step, so
 * tests step before checking that something is gone.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class JxObjectPoolTests : GameStaticsTest
{
    private readonly JxObjectPool pool;

    public JxObjectPoolTests()
    {
        var templates = new List<GameObject>();
        foreach (var name in new[] { "shot", "crash_piece" })
        {
            var t = new GameObject(name);
            t.SetActive(false);
            Templates.AddChild(t, "model").AddComponent<MeshRenderer>();
            templates.Add(t);
        }

        // Set before the pool component is added, so the templates are there whenever it starts
        // up. Any other folder answers with an empty list.
        JxObjectPool.TemplateSource = folder => folder == JxObjectPool.PrefabFolder ? templates : [];
        pool = new GameObject(JxObjectPool.ObjectName).AddComponent<JxObjectPool>();
        host.Step(1f / 60f);
    }

    private List<GameObject> Free(string name) => pool.dicObject[name];

    [Fact]
    public void Starts_with_one_warm_instance_per_template_on_a_persistent_object()
    {
        Assert.Same(pool, JxObjectPool.Static);
        Assert.True(pool.gameObject.isPersistent);
        Assert.Single(Free("shot"));
        Assert.True(pool.IsTherePrefab("crash_piece"));
        Assert.False(pool.IsTherePrefab("nope"));
        var piece = Free("crash_piece")[0];
        Assert.False(piece.activeSelf);
        // Free instances are parked far off on all three axes as well as being inactive.
        Assert.Equal(new Vector3(-100000f), piece.transform.localPosition);
        Assert.Same(pool.dicTypeRoot["shot"], Free("shot")[0].transform.parent);
        // The search has to include inactive children, because the instance itself is switched
        // off.
        Assert.False(Free("shot")[0].GetComponentInChildren<Renderer>(true)!.useLightProbes);
        Assert.Same(pool.transform, pool.dicTypeRoot["shot"].parent);
    }

    [Fact]
    public void Take_beyond_the_free_list_makes_more_and_returns_fill_it()
    {
        // Uses up the single warm instance, so the next Take has to create one. Both come back
        // inactive, and switching them on is left to the caller.
        var a = pool.Take("shot")!;
        var b = pool.Take("shot")!;
        Assert.NotSame(a, b);
        Assert.False(a.activeSelf);
        Assert.Empty(Free("shot"));
        Assert.Equal([a, b], pool.dicObjectActive["shot"]);

        // Switched on and taken out of its holder, so that Return has to undo both.
        a.SetActive(true);
        a.transform.SetParent(null);
        pool.Return(a);
        pool.Return(b);
        // A second Return of the same object must not list it twice, or two later takes would
        // share one instance.
        pool.Return(b);
        Assert.Equal([a, b], Free("shot"));
        Assert.Empty(pool.dicObjectActive["shot"]);
        Assert.False(a.activeSelf);
        Assert.Same(pool.dicTypeRoot["shot"], a.transform.parent);

        // Instances are taken from the front of the free list, so the one returned first goes out
        // first.
        Assert.Same(a, pool.Take("shot"));
    }

    [Fact]
    public void Return_of_a_foreign_object_is_ignored()
    {
        // Bears a template's name but did not come from the pool: a matching name alone must not
        // get it accepted, switched off or moved.
        var outsider = new GameObject("shot");
        pool.Return(outsider);
        pool.Return(null);
        Assert.True(outsider.activeSelf);
        Assert.Null(outsider.transform.parent);
        Assert.Single(Free("shot"));
    }

    [Fact]
    public void Unknown_template_gives_nothing_and_an_error_line()
    {
        using var log = new LogCapture();
        Assert.Null(pool.Take("nope"));
        Assert.Contains("JxObjectPool.Take - nope", log.Of(LogLevel.Error));
        // Even after a failed Take the name has an entry in dicObjectActive, and it is empty.
        Assert.Empty(pool.dicObjectActive["nope"]);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 1)]
    public void Idle_free_instances_go_one_per_pass_down_to_one(int free, int left)
    {
        // One instance is already free from the constructor, so allocating one fewer gives the
        // wanted number, and none at all for 1.
        pool.Alloc(free - 1, "shot");
        var counts = new List<int>();
        for (var second = 0; second < 200; second++)
        {
            host.Step(1f);
            counts.Add(Free("shot").Count);
        }

        // Index 170 is the count after 171 seconds, when nothing has been released yet. By second
        // 200 the surplus is gone, with at most one instance fewer per step.
        Assert.Equal(free, counts[170]);
        Assert.Equal(left, counts[^1]);
        for (var i = 1; i < counts.Count; i++)
        {
            Assert.InRange(counts[i - 1] - counts[i], 0, 1);
        }
    }

    [Fact]
    public void A_free_instance_destroyed_from_outside_is_dropped_and_the_live_one_kept()
    {
        pool.Alloc(1, "shot");
        EngineObject.Destroy(Free("shot")[0]);
        for (var second = 0; second < 200; second++)
        {
            host.Step(1f);
        }

        var left = Assert.Single(Free("shot"));
        // A destroyed engine object converts to false, so this proves that the survivor is the
        // live one and that the dead entry was not kept in its place.
        Assert.True(left);
        Assert.Same(left, pool.Take("shot"));
    }

    [Fact]
    public void Paused_game_time_holds_the_sweep_but_idle_time_still_counts()
    {
        pool.Alloc(1, "shot");
        host.TimeState.TimeScale = 0f;
        for (var i = 0; i < 400; i++)
        {
            host.Step(1f);
        }

        // No instance has been released after 400 seconds with the time scale at 0. Their age did
        // grow, though, so two seconds of running time are enough to release the surplus one.
        Assert.Equal(2, Free("shot").Count);
        host.TimeState.TimeScale = 1f;
        host.Step(1f);
        host.Step(1f);
        Assert.Single(Free("shot"));
    }

    [Fact]
    public void Taken_instances_are_never_released()
    {
        var a = pool.Take("shot")!;
        var b = pool.Take("shot")!;
        for (var i = 0; i < 400; i++)
        {
            host.Step(1f);
        }

        Assert.True(a && b);
        Assert.Equal(2, pool.dicObjectActive["shot"].Count);
    }

    [Fact]
    public void Return_refreshes_the_idle_clock()
    {
        pool.Alloc(1, "shot");
        for (var i = 0; i < 170; i++)
        {
            host.Step(1f);
        }

        // Take and Return restart this instance's idle time. After 30 more seconds it has been
        // idle for 30, the other one for 200.
        var a = pool.Take("shot")!;
        pool.Return(a);
        for (var i = 0; i < 30; i++)
        {
            host.Step(1f);
        }

        // The other instance aged past the limit and went; the one just returned stays.
        Assert.Equal([a], Free("shot"));
    }

    [Fact]
    public void Clear_destroys_free_instances_and_keeps_taken_ones()
    {
        var taken = pool.Take("shot")!;
        pool.Alloc(2, "shot");
        // Copied, because the pool's own list is expected to be empty after Clear.
        var free = Free("shot").ToList();
        pool.Clear();
        host.Step(1f / 60f);
        Assert.Empty(Free("shot"));
        Assert.All(free, f => Assert.False(f));
        Assert.True(taken);
        Assert.True(pool.IsTherePrefab("shot"));
    }

    [Fact]
    public void Clear_by_name_drops_the_holder_and_the_next_take_makes_a_new_one()
    {
        var taken = pool.Take("shot")!;
        var oldHolder = pool.dicTypeRoot["shot"];
        // Clearing by name destroys the holder, and a taken instance still parented to it goes
        // too, whereas the general Clear above spares taken ones.
        pool.Clear("shot");
        host.Step(1f / 60f);
        Assert.False(oldHolder);
        Assert.False(taken);

        var fresh = pool.Take("shot")!;
        Assert.True(fresh);
        Assert.NotSame(oldHolder, pool.dicTypeRoot["shot"]);
        Assert.Same(pool.dicTypeRoot["shot"], fresh.transform.parent);
    }

    [Fact]
    public void A_return_after_a_clear_by_name_makes_no_holder_and_the_next_take_does()
    {
        var taken = pool.Take("shot")!;
        // Out of the holder, the instance survives the holder's destruction and can still be
        // returned.
        taken.transform.SetParent(null);
        pool.Clear("shot");
        host.Step(1f / 60f);

        pool.Return(taken);
        Assert.False(pool.dicTypeRoot.ContainsKey("shot"));
        // With no holder to go to, the returned instance stays without a parent on the free list;
        // the next Take hands out this same one and builds the holder anew.
        Assert.Null(taken.transform.parent);
        Assert.Equal([taken], Free("shot"));

        Assert.Same(taken, pool.Take("shot"));
        Assert.Same(pool.transform, pool.dicTypeRoot["shot"].parent);
    }

    [Fact]
    public void Force_deactivate_switches_taken_instances_off_and_keeps_them_taken()
    {
        var a = pool.Take("shot")!;
        a.SetActive(true);
        pool.ForceDeactivate("shot");
        Assert.False(a.activeSelf);
        // Switching off is not a return: the instance stays on the active list and cannot be
        // handed out again.
        Assert.Equal([a], pool.dicObjectActive["shot"]);
    }

    [Fact]
    public void Take_log_sink_hears_every_take_when_set()
    {
        var heard = new List<string>();
        // Taken before the sink is set, so it must be missing from what was heard.
        pool.Take("shot");
        JxObjectPool.TakeLog = heard.Add;
        pool.Take("shot");
        pool.Take("crash_piece");
        Assert.Equal(["shot", "crash_piece"], heard);
    }

    [Fact]
    public void Sprites_come_from_the_atlas_when_there_is_one()
    {
        // Without an atlas, and later for a name the atlas lacks, the answer is null and not an
        // exception.
        Assert.Null(pool.TakeSprite("icon_gold"));
        pool.spriteAtlas = SpriteAtlas.StandIn("ui", ["icon_gold"]);
        Assert.Equal("icon_gold", pool.TakeSprite("icon_gold")!.name);
        Assert.Null(pool.TakeSprite("icon_gem"));
    }

    [Fact]
    public void Destroying_the_pool_clears_its_static()
    {
        EngineObject.Destroy(pool.gameObject);
        // Static is cleared only once the deferred destruction has run.
        host.Step(1f / 60f);
        Assert.Null(JxObjectPool.Static);
    }
}
