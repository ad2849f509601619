/*
 * Tests the engine's groundwork: singleton services, separation between hosts, play seeds, deep
 * copies, list helpers and the object pool. The small types at the top exist only as test
 * subjects. Each test gets its own HeadlessHost from the field initializer, which Dispose closes
 * afterwards, and tests that need a second host open one beside it. Scene loads and destroyed
 * objects are given frames to take effect before the result is checked.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

public sealed class ServiceA : Singleton<ServiceA>
{
    public int state;
    /// <summary>
    /// Counts OnAwake calls, so a service woken twice would show as 2.
    /// </summary>
    public int woke;
    protected override void OnAwake() => woke++;
}

/// <summary>
/// Needs no members, because the tests build its object by hand. The name matters: Ins looks for an
/// object called "ServiceB".
/// </summary>
public sealed class ServiceB : Singleton<ServiceB> { }

/// <summary>
/// One field for each kind of data a copy could get wrong: a plain value, a list, a dictionary, a
/// date with its kind, and a nested object of the same type.
/// </summary>
[Serializable]
public sealed class Sample
{
    public int level;
    public List<int> values = new();
    public Dictionary<string, int> counts = new();
    public DateTime when;
    public Sample? child;
}

public class CoreTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_service_is_made_once_and_survives_scene_changes_with_its_state()
    {
        var a = ServiceA.Ins;
        Assert.Same(a, ServiceA.Ins);
        Assert.Single(GameObject.FindObjectsOfType<ServiceA>());
        Assert.Equal(1, a.woke);
        a.state = 42;
        host.Context.Scenes.Register("Other", _ => { });
        SceneManager.LoadScene("Other");
        host.Frames(2);
        Assert.Same(a, ServiceA.Ins);
        Assert.Equal(42, ServiceA.Ins.state);
    }

    [Fact]
    public void A_destroyed_service_is_made_again_and_a_premade_object_is_used()
    {
        var first = ServiceA.Ins;
        // The object is gone only after a frame has run, so Ins is not asked again before that.
        GameObject.Destroy(first.gameObject);
        host.Frames(1);
        Assert.NotSame(first, ServiceA.Ins);

        var premade = new GameObject("ServiceB");
        var comp = premade.AddComponent<ServiceB>();
        Assert.Same(comp, ServiceB.Ins);
    }

    [Fact]
    public void A_host_left_undisposed_leaks_no_service_or_run_state_into_the_next()
    {
        ServiceA.Ins.state = 28;
        LoadManager.beforeScene = ESceneType.Game;
        DevPlay.StageToPlay = 7;
        SeededGameRandom.SeedForNextPlay = 99;
        AudioManager.audioCache["Audio/Nothing"] = null;
        var old = ServiceA.Ins;

        // As when a test's set-up throws: the next host starts without the old one being disposed. The old one's
        // services stay its own (two hosts may run side by side); the new one sees none of them.
        using var next = new HeadlessHost();
        Assert.True(old.IsAlive());
        // Exists has to be asked before Ins, since Ins would make the service and hide a leak.
        Assert.False(ServiceA.Exists);
        Assert.Equal(0, ServiceA.Ins.state);
        Assert.NotSame(old, ServiceA.Ins);
        Assert.Equal(ESceneType.Login, LoadManager.beforeScene);
        Assert.Equal(0, DevPlay.StageToPlay);
        Assert.Null(SeededGameRandom.SeedForNextPlay);
        Assert.Empty(AudioManager.audioCache);
    }

    [Fact]
    public void A_play_s_seed_comes_from_its_host_s_seed_unless_one_was_asked_for()
    {
        static int[] Seeds(int hostSeed)
        {
            using var h = new HeadlessHost(seed: hostSeed);
            // ToArray draws the four seeds while the host is still alive; a lazy sequence would
            // run only after its disposal.
            return Enumerable.Range(0, 4).Select(_ => SeededGameRandom.ForNextPlay().Seed).ToArray();
        }

        Assert.Equal(Seeds(5), Seeds(5));
        Assert.NotEqual(Seeds(5), Seeds(6));
        Assert.Equal(4, Seeds(5).Distinct().Count());
        using var asked = new HeadlessHost(seed: 5);
        SeededGameRandom.SeedForNextPlay = 1234;
        Assert.Equal(1234, SeededGameRandom.ForNextPlay().Seed);
        // Asked twice on purpose: a requested seed stays in force and is not used up by the first
        // play.
        Assert.Equal(1234, SeededGameRandom.ForNextPlay().Seed);
    }

    [Fact]
    public void An_object_of_the_name_without_the_component_gives_nothing_until_it_has_one()
    {
        var bare = new GameObject("ServiceB");
        // Ins neither adds the component itself nor remembers the null, so the component added
        // next is found.
        Assert.Null(ServiceB.Ins);
        var c = bare.AddComponent<ServiceB>();
        Assert.Same(c, ServiceB.Ins);
    }

    [Fact]
    public void A_deep_copy_shares_nothing_with_its_source()
    {
        var s = new Sample { level = 3, values = { 1, 2, 3 }, counts = { ["D1"] = 5 }, when = new DateTime(2026, 12, 31, 23, 59, 59, DateTimeKind.Utc), child = new Sample { level = 9 } };
        var c = Utility.DeepClone(s)!;
        Assert.Equal(new[] { 1, 2, 3 }, c.values);
        Assert.Equal(5, c.counts["D1"]);
        Assert.Equal(s.when, c.when);
        Assert.Equal(DateTimeKind.Utc, c.when.Kind);
        Assert.Equal(9, c.child!.level);
        // The copy is changed in its list, its dictionary and its nested object; the source must
        // keep 3 values, the count of 5 and level 9.
        c.values.Add(4);
        c.counts["D1"] = 6;
        c.child.level = 10;
        Assert.Equal(3, s.values.Count);
        Assert.Equal(5, s.counts["D1"]);
        Assert.Equal(9, s.child!.level);
        Assert.Null(Utility.DeepClone<Sample>(null));
    }

    [Fact]
    public void List_ends()
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.False(ListHelper.IsEmpty(list));
        Assert.Equal("a", ListHelper.Front(list));
        Assert.Equal("c", ListHelper.Back(list));
        Assert.Equal("c", ListHelper.PopBack(list));
        Assert.Equal(new[] { "a", "b" }, list);
        Assert.Equal("a", ListHelper.PopFront(list));
        Assert.Equal(new[] { "b" }, list);
        ListHelper.PopBack(list);
        Assert.True(ListHelper.IsEmpty(list));
        // On an empty list both calls throw, so callers have to ask IsEmpty first.
        Assert.Throws<InvalidOperationException>(() => ListHelper.Front(list));
        Assert.Throws<InvalidOperationException>(() => ListHelper.PopFront(list));
    }


    [Fact]
    public void The_pool_makes_one_copy_on_demand_and_reuses_returned_ones()
    {
        var content = new GameObject("Content").transform;
        var other = new GameObject("Other").transform;
        host.Context.Resources.RegisterTemplate("Rows/Row", () => new GameObject("Row"));
        var template = Resources.Load<GameObject>("Rows/Row")!;
        // With a starting count of 0 nothing is made in advance, and the first Pop has to create
        // the copy.
        var pool = new SceneObjectPool(template, 0, content, true, false);
        Assert.Equal(0, pool.ReadyCount);

        var a = pool.Pop();
        Assert.True(a.activeSelf);
        Assert.Equal(1, content.childCount);
        Assert.Single(pool.usingObjects);

        // Moved away first, to show that Push switches the copy off and also brings it back under
        // the pool's own parent. The next Pop then returns this same object, and the child count
        // stays at 1.
        a.transform.SetParent(other, false);
        pool.Push(a);
        Assert.False(a.activeSelf);
        Assert.Same(content, a.transform.parent);
        Assert.Same(a, pool.Pop());
        Assert.Equal(1, content.childCount);

        var reserved = new SceneObjectPool(template, 3, content);
        Assert.Equal(3, reserved.ReadyCount);
        Assert.All(reserved.freeObjectList, o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void The_pool_replaces_a_copy_destroyed_behind_its_back_and_says_so()
    {
        var errors = new List<string>();
        using var _ = Log.Listen((l, m) => { if (l == LogLevel.Error) errors.Add(m); });
        var content = new GameObject("Content").transform;
        host.Context.Resources.RegisterTemplate("Rows/Row", () => new GameObject("Row"));
        var pool = new SceneObjectPool(Resources.Load<GameObject>("Rows/Row")!, 2, content);
        // Destroys both ready copies without telling the pool, so its free list still holds dead
        // objects when Pop is called.
        foreach (var o in pool.freeObjectList) GameObject.Destroy(o);
        host.Frames(1);
        var fresh = pool.Pop();
        Assert.True(fresh.IsAlive());
        Assert.Empty(pool.freeObjectList);
        // Two copies were destroyed, yet exactly one error naming the template may be logged.
        Assert.Single(errors, e => e.Contains("Row"));
    }
}
