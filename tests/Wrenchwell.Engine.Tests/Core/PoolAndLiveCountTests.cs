/*
 * Checks two kinds of bookkeeping: a Pool's counts and callbacks, and the runtime's running count
 * of live objects. The second is compared with a full walk of the scenes after each operation that
 * could make them drift apart, such as loading, cloning, re-parenting and destroying.
 */
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Core;

public sealed class PoolAndLiveCountTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_pool_reuses_what_was_given_back_and_counts_what_is_out()
    {
        var log = new List<string>();
        int made = 0;
        var pool = new Pool<List<int>>(() => { made++; return new List<int>(); }, l => log.Add("take"), l => { l.Clear(); log.Add("back"); });

        // Warm-up sends its two new items through the give-back action, which is why the log opens
        // with two "back" entries. The third Take finds nothing idle and makes the third list.
        pool.WarmUp(2);
        List<int> a = pool.Take();
        List<int> b = pool.Take();
        List<int> c = pool.Take();
        // Puts something in the list so that finding it empty after the next Take shows that the
        // give-back action ran.
        a.Add(7);

        Assert.Equal((3, 3, 0), (made, pool.InUse, pool.Idle));
        Assert.True(pool.GiveBack(a));
        Assert.False(pool.GiveBack(a)); // a second give-back of the same item is refused
        Assert.Equal((2, 1), (pool.InUse, pool.Idle));
        Assert.Same(a, pool.Take());
        Assert.Empty(a);
        Assert.NotSame(b, c);
        Assert.Equal(3, pool.Created);
        Assert.Equal(["back", "back", "take", "take", "take", "back", "take"], log);
    }

    [Fact]
    public void The_kept_live_count_agrees_with_a_walk_of_the_scenes()
    {
        Runtime rt = _host.Runtime;
        // Reads both counts afresh on each call and names the step in the failure message.
        void Check(string when) => Assert.True(rt.CountLiveObjectsByWalk() == rt.LiveObjectCount, $"{when}: walk {rt.CountLiveObjectsByWalk()}, kept {rt.LiveObjectCount}");

        rt.Scenes.Register("First", 0, _ => new GameObject("InFirst"));
        rt.Scenes.Register("Second", 1, _ => new GameObject("InSecond"));
        rt.Scenes.LoadNow("First");
        Check("after the first load");

        GameObject template = GameObject.CreateTemplate("Car");
        _ = new GameObject("Wheel", template.transform);
        GameObject copy = EngineObject.Instantiate(template);
        var kept = new GameObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);
        _ = new GameObject("Child", kept.transform);
        Check("after a copy and a kept object");

        var moved = new GameObject("Moved");
        // The moved object has a child, so the count must stay right for a whole subtree, not just
        // its root.
        _ = new GameObject("Under", moved.transform);
        moved.transform.SetParent(template.transform, false);
        Check("after moving a tree under a template");
        moved.transform.SetParent(null, false);
        Check("after taking it back out");

        copy.SetActive(false);
        // The destroy is deferred, so the counts are compared both while it is pending and after
        // the frame that carries it out, here inside a deactivated tree.
        EngineObject.Destroy(copy.transform.GetChild(0).gameObject);
        Check("before the destroy is carried out");
        _host.Frame();
        Check("after destroying a child");

        SceneManager.LoadScene(1);
        _host.Frame();
        Check("after the second load");
        Assert.Equal(3, rt.LiveObjectCount); // the kept object and its child, the second scene's object
    }
}
