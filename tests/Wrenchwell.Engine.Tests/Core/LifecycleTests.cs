/*
 * Checks the component life cycle, along with cloning, scene loads, coroutines, timed calls and
 * fixed steps, by advancing one TestHost frame by frame. Small probe components write down what is
 * called on them, and the tests compare those records with the expected order. Recorder and
 * BrokenPass write to one static list and Switcher to another. Static lists outlast a test, so
 * they must be cleared before the stretch a test compares.
 */
using System.Collections;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets its own host and Dispose
    /// ends it.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders, because the order between objects is what the tests compare.
        /// Entries read "name.Callback".
        /// </summary>
        public static readonly List<string> Log = new();

        private string label => gameObject.name;

        protected internal override void Awake() => Log.Add(label + ".Awake");

        protected internal override void OnEnable() => Log.Add(label + ".OnEnable");

        protected internal override void Start() => Log.Add(label + ".Start");

        protected internal override void Update() => Log.Add(label + ".Update");

        protected internal override void LateUpdate() => Log.Add(label + ".LateUpdate");

        protected internal override void OnDisable() => Log.Add(label + ".OnDisable");

        protected internal override void OnDestroy() => Log.Add(label + ".OnDestroy");
    }

    /// <summary>
    /// Fails in exactly one of the two passes, chosen by inUpdate. It logs before throwing, so its
    /// turn shows in the record even when it fails.
    /// </summary>
    private sealed class BrokenPass : Component
    {
        public bool inUpdate;

        protected internal override void Update()
        {
            Recorder.Log.Add(gameObject.name + ".Update");
            if (inUpdate)
            {
                throw new InvalidOperationException("broken update");
            }
        }

        protected internal override void LateUpdate()
        {
            Recorder.Log.Add(gameObject.name + ".LateUpdate");
            if (!inUpdate)
            {
                throw new InvalidOperationException("broken late update");
            }
        }
    }

    /// <summary>A component that throws is logged with its type and object; the others of the pass still run, in order, and so does it next frame.</summary>
    [Theory]
    [InlineData(true, "broken update")]
    [InlineData(false, "broken late update")]
    public void A_component_that_throws_in_a_pass_is_logged_and_the_pass_goes_on(bool inUpdate, string message)
    {
        var lines = new List<string>();
        _host.Runtime.Services.logMessageReceived += (type, line) =>
        {
            if (type == LogType.Error)
            {
                lines.Add(line);
            }
        };
        Make("first");
        // The flag is set before any frame runs; left at false, the component would fail in
        // LateUpdate instead. A healthy recorder stands on either side of it.
        new GameObject("broken").AddComponent<BrokenPass>().inUpdate = inUpdate;
        Make("last");
        // This frame holds the Start calls and a first error. Both lists are emptied after it,
        // leaving two plain frames to compare.
        _host.Frame();
        Recorder.Log.Clear();
        lines.Clear();

        _host.Frame();
        _host.Frame();

        // Every Update of a frame comes before its first LateUpdate, whichever of them throws.
        string[] frame = ["first.Update", "broken.Update", "last.Update", "first.LateUpdate", "broken.LateUpdate", "last.LateUpdate"];
        // The same sequence twice shows that the failing component was not dropped or disabled
        // after its first error.
        Assert.Equal([.. frame, .. frame], Recorder.Log);
        // One error for each of the two frames.
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.StartsWith("BrokenPass on 'broken' failed: System.InvalidOperationException: " + message, l, StringComparison.Ordinal));
    }

    /// <summary>Logs its updates; on the frame it is armed it runs its action once, inside its own Update.</summary>
    private sealed class Switcher : Component
    {
        public static readonly List<string> Log = new();
        public Action? action;

        protected internal override void Update()
        {
            Log.Add(gameObject.name);
            Action? run = action;
            // Cleared before the call, so the action runs once even when it throws.
            action = null;
            run?.Invoke();
        }
    }

    /// <summary>
    /// Changes made during a pass by a component's own Update: a component whose place the walk has not reached runs
    /// in this pass if it is enabled then and not if it is disabled; one whose place is behind waits for the next
    /// frame; the walk never skips or repeats a component because the ones before it changed.
    /// </summary>
    [Theory]
    [InlineData("b", "disable d", "a b c e", "a b c e")]
    [InlineData("b", "enable d", "a b c d e", "a b c d e")]
    [InlineData("d", "enable b", "a c d e", "a b c d e")]
    [InlineData("c", "disable c", "a b c d e", "a b d e")]
    [InlineData("c", "disable b,disable c", "a b c d e", "a d e")]
    [InlineData("c", "disable a,enable b", "a c d e", "b c d e")]
    [InlineData("c", "deactivate d,enable b", "a c e", "a b c e")]
    [InlineData("e", "disable a,disable b,disable c,disable d", "a b c d e", "e")]
    [InlineData("c", "disable c,throw", "a b c d e", "a b d e")]
    public void Components_enabled_or_disabled_during_a_pass_run_when_their_place_is_still_ahead(string actor, string actions, string during, string next)
    {
        var errors = new List<string>();
        _host.Runtime.Services.logMessageReceived += (type, line) =>
        {
            if (type == LogType.Error)
            {
                errors.Add(line);
            }
        };

        // "b" starts disabled (it has started once before), unless it is disabled by the actions.
        bool bStartsDisabled = actions.Contains("enable b", StringComparison.Ordinal);
        bool dStartsDisabled = actions.Contains("enable d", StringComparison.Ordinal);
        var all = new Dictionary<string, Switcher>();
        foreach (string name in new[] { "a", "b", "c", "d", "e" })
        {
            // Created active in this order, the five wake from a to e, and that is the order the
            // pass visits them.
            all[name] = new GameObject(name).AddComponent<Switcher>();
        }

        // All five start while still enabled. Enabling b or d later is then a plain return to the
        // pass, with no first Start mixed in.
        _host.Frame();
        all["b"].enabled = !bStartsDisabled;
        all["d"].enabled = !dStartsDisabled;
        _host.Frame();
        Switcher.Log.Clear();

        // The action runs inside the actor's own Update, in the middle of the walk. With "disable
        // a,enable b" run by c, a has already had its turn and b's place is behind: this frame
        // gives a c d e, the next b c d e.
        all[actor].action = () =>
        {
            foreach (string step in actions.Split(','))
            {
                string[] words = step.Split(' ');
                switch (words[0])
                {
                    case "enable":
                        all[words[1]].enabled = true;
                        break;
                    case "disable":
                        all[words[1]].enabled = false;
                        break;
                    case "deactivate":
                        // Here the whole object goes inactive while the component's own enabled
                        // flag stays as it was; the pass must skip it all the same.
                        all[words[1]].gameObject.SetActive(false);
                        break;
                    default:
                        // The word "throw" lands here. Steps listed before it have already taken
                        // effect, so c stays disabled in that case.
                        throw new InvalidOperationException("thrown on purpose");
                }
            }
        };

        _host.Frame();
        Assert.Equal(during, string.Join(' ', Switcher.Log));
        Switcher.Log.Clear();
        _host.Frame();
        Assert.Equal(next, string.Join(' ', Switcher.Log));
        // A count of zero in the other cases also shows that no hidden exception shaped the order.
        Assert.Equal(actions.EndsWith("throw", StringComparison.Ordinal) ? 1 : 0, errors.Count);
    }

    [Fact]
    public void A_component_woken_later_updates_after_those_woken_before_it_whatever_the_order_they_were_made_in()
    {
        // Inactive when its component is added, so it does not wake until after made-second has.
        Recorder first = Make("made-first", active: false);
        Make("made-second");
        _host.Frame();
        first.gameObject.SetActive(true);
        // Takes up the Start of the late riser, so that the compared frame is an ordinary one.
        _host.Frame();
        Recorder.Log.Clear();

        _host.Frame();
        // The leading dot in ".Update" keeps the LateUpdate entries out.
        Assert.Equal(new[] { "made-second.Update", "made-first.Update" }, Recorder.Log.Where(s => s.EndsWith(".Update", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The active state is set before the component is added, because adding to an active object
    /// wakes the component at once.
    /// </summary>
    private static Recorder Make(string label, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(label, parent);
        go.SetActive(active);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_destroy_is_deferred_to_the_end_of_the_frame()
    {
        Recorder.Log.Clear();
        Recorder a = Make("a");
        // Awake and OnEnable run inside AddComponent; no frame is needed.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Log);

        _host.Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Log);

        Recorder.Log.Clear();
        EngineObject.Destroy(a.gameObject);
        // Destroy only leaves a request. The object still gets its full next frame, and OnDisable
        // and OnDestroy follow after LateUpdate.
        Assert.False(a.destroyed);
        Assert.True(a.gameObject.destroyRequested);
        _host.Frame();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Log);
        Assert.True(a.destroyed);
        Assert.True(a.gameObject.destroyed);

        Recorder.Log.Clear();
        _host.Frame();
        Assert.Empty(Recorder.Log);
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_disable_with_their_parent()
    {
        Recorder.Log.Clear();
        Recorder parent = Make("p");
        // Never active so far, so it must not have been woken, even though its parent is active.
        Recorder child = Make("c", parent.transform, active: false);
        Assert.DoesNotContain("c.Awake", Recorder.Log);

        child.gameObject.SetActive(true);
        Assert.Contains("c.Awake", Recorder.Log);
        Assert.Contains("c.OnEnable", Recorder.Log);

        Recorder.Log.Clear();
        parent.gameObject.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Recorder.Log);
        // The child keeps its own flag and is off only through its parent, which is why it comes
        // back with the parent below.
        Assert.True(child.gameObject.activeSelf);
        Assert.False(child.gameObject.activeInHierarchy);

        Recorder.Log.Clear();
        _host.Frame();
        // No frame has run since the two were made, so their Start is still owed.
        Assert.Empty(Recorder.Log);

        parent.gameObject.SetActive(true);
        _host.Frame();
        // The owed Start comes now, while Awake is not repeated. Each phase runs for both objects
        // before the next begins.
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable", "p.Start", "c.Start", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void Disabled_component_gets_awake_but_no_enable_start_or_update()
    {
        Recorder.Log.Clear();
        var go = new GameObject("x");
        // The object is off while the component is added, which gives time to clear enabled before
        // it wakes. On an active object OnEnable would already have run.
        go.SetActive(false);
        Recorder r = go.AddComponent<Recorder>();
        r.enabled = false;
        go.SetActive(true);
        _host.Frames(2);
        // Activating the object wakes even a disabled component, but two frames bring it nothing
        // more.
        Assert.Equal(new[] { "x.Awake" }, Recorder.Log);

        r.enabled = true;
        _host.Frame();
        // The Awake entry is the one from before; enabling adds the rest without waking it again.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void Updates_run_in_creation_order()
    {
        Recorder.Log.Clear();
        Make("one");
        Make("two");
        Make("three");
        Recorder.Log.Clear();
        _host.Frames(2);
        Assert.Equal(
            new[] { "one.Start", "two.Start", "three.Start", "one.Update", "two.Update", "three.Update" },
            Recorder.Log.Where(s => s.EndsWith(".Update") || s.EndsWith(".Start")).Take(6));
    }

    /// <summary>
    /// Holds one reference of each kind that cloning has to treat: into the tree, to itself,
    /// outside the tree, and within collections.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? inner;
        public Holder? self;
        public Transform? outside;
        public List<Transform> parts = new();
        public Dictionary<string, int> counts = new();
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_redirects_references_into_the_copy()
    {
        // The template itself stays inactive in the scene, while its copy comes out active, as the
        // assertions below check.
        GameObject template = GameObject.CreateTemplate("Car");
        var body = new GameObject("Body", template.transform);
        body.transform.localPosition = new System.Numerics.Vector3(0, 1, 0);
        Holder h = template.AddComponent<Holder>();
        var outside = new GameObject("Outside");
        h.inner = body;
        h.self = h;
        h.outside = outside.transform;
        h.parts.Add(body.transform);
        h.counts["a"] = 1;

        Recorder.Log.Clear();
        GameObject copy = EngineObject.Instantiate(template);
        Holder ch = copy.GetComponent<Holder>()!;

        Assert.NotSame(h, ch);
        // References into the template's tree must point at the matching object of the copy, also
        // from inside the list.
        Assert.Same(copy.transform.Find("Body")!.gameObject, ch.inner);
        Assert.Same(ch, ch.self);
        // Something outside the tree has no counterpart in the copy, so the reference stays as it
        // is.
        Assert.Same(outside.transform, ch.outside);
        Assert.Same(copy.transform.Find("Body"), ch.parts[0]);
        // The collections are new ones; otherwise the count changed in the copy would show up in
        // the template.
        Assert.NotSame(h.parts, ch.parts);
        ch.counts["a"] = 2;
        Assert.Equal(1, h.counts["a"]);
        Assert.True(copy.activeInHierarchy);
        Assert.False(template.activeInHierarchy);
        Assert.Equal(new System.Numerics.Vector3(0, 1, 0), copy.transform.Find("Body")!.position);
    }

    private sealed class KeptSingleton : Component
    {
        public static KeptSingleton? Instance;

        protected internal override void Awake()
        {
            // The first living instance wins and a later one removes its own object. The early
            // return matters because Destroy is deferred: without it the newcomer would still take
            // over Instance.
            if (Instance.IsAlive() && Instance != this)
            {
                Destroy(gameObject);
                return;
            }

            Instance = this;
            DontDestroyOnLoad(this);
        }
    }

    [Fact]
    public void Scene_load_takes_effect_after_the_frame_and_kept_objects_survive_it()
    {
        // The static field outlasts a test and must not carry an instance in from elsewhere.
        KeptSingleton.Instance = null;
        var loaded = new List<int>();
        Runtime rt = _host.Runtime;
        rt.Scenes.sceneLoaded += s => loaded.Add(s.buildIndex);
        rt.Scenes.Register("First", 0, _ => new GameObject("Kept").AddComponent<KeptSingleton>());
        // Both scenes create the same singleton, so loading the second produces a duplicate that
        // has to give way.
        rt.Scenes.Register("Second", 1, _ => new GameObject("Kept").AddComponent<KeptSingleton>());
        // LoadNow takes effect before it returns, so Instance can be read on the next line.
        rt.Scenes.LoadNow("First");
        KeptSingleton first = KeptSingleton.Instance!;
        var local = new GameObject("SceneLocal");

        SceneManager.LoadScene(1);
        // LoadScene only asks for the change; the old scene stays active until the frame has run.
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        _host.Frame();
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(new[] { 0, 1 }, loaded);
        Assert.True(local.destroyed);
        Assert.Same(first, KeptSingleton.Instance);
        // Another frame lets the duplicate's deferred destruction finish before the instances are
        // counted.
        _host.Frame();
        Assert.Single(EngineObject.FindObjectsOfType<KeptSingleton>());
    }

    /// <summary>
    /// Notes the real and the game clock side by side, to show which of them a wait followed.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<(string What, double Real, double Game)> Marks = new();

        /// <summary>
        /// An iterator's body does not run until it is first advanced, so taking a function makes
        /// the wait at that moment and not when Run is called.
        /// </summary>
        public IEnumerator Run(Func<YieldInstruction> wait, string label)
        {
            yield return wait();
            Marks.Add((label, Time.unscaledTimeAsDouble, Time.timeAsDouble));
        }

        public void Ping() => Marks.Add(("ping", Time.unscaledTimeAsDouble, Time.timeAsDouble));
    }

    [Fact]
    public void Waits_use_their_own_clock_under_a_time_scale_of_three()
    {
        // Short frames keep the overshoot of a wait small, which allows the narrow ranges below.
        _host.FrameSeconds = 0.01f;
        Waiter w = new GameObject("w").AddComponent<Waiter>();
        // At speed 3 the game wait of 3 s takes 1 s of real time and the ping due at 6 s takes 2
        // s, while the real-time wait still takes 3 s.
        Time.speed.Set("test", 3f);
        w.StartCoroutine(w.Run(() => new WaitForSeconds(3f), "game"));
        w.StartCoroutine(w.Run(() => new WaitForSecondsRealtime(3f), "real"));
        w.Invoke(nameof(Waiter.Ping), 6f);

        _host.Seconds(4f);
        // Building the dictionary throws on a repeated label, so it also checks that nothing fired
        // twice.
        var byLabel = w.Marks.ToDictionary(m => m.What);
        Assert.InRange(byLabel["game"].Real, 0.99, 1.02);
        Assert.InRange(byLabel["real"].Real, 2.99, 3.02);
        Assert.InRange(byLabel["ping"].Real, 1.99, 2.02);
        // A frame is 0.03 s of game time here, so the upper limit leaves room for one frame of
        // delay.
        Assert.InRange(byLabel["game"].Game, 2.99, 3.04);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_can_be_cancelled()
    {
        Waiter w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Run(() => new WaitForSeconds(1f), "a"));
        w.InvokeRepeating(nameof(Waiter.Ping), 0.5f, 0.5f);
        _host.Seconds(1.2f);
        Assert.Contains(w.Marks, m => m.What == "a");
        // Pings fall at 0.5 and 1.0 s; the next would come at 1.5 s.
        Assert.Equal(2, w.Marks.Count(m => m.What == "ping"));

        w.CancelInvoke(nameof(Waiter.Ping));
        Assert.False(w.IsInvoking(nameof(Waiter.Ping)));
        w.StartCoroutine(w.Run(() => new WaitForSeconds(1f), "b"));
        w.gameObject.SetActive(false);
        // The object is active again at once, so a routine that had merely been paused would go on
        // and leave its mark.
        w.gameObject.SetActive(true);
        // Long enough for the cancelled 1 s wait and for several ping periods, had either
        // survived.
        _host.Seconds(2f);
        Assert.DoesNotContain(w.Marks, m => m.What == "b");
        Assert.Equal(2, w.Marks.Count(m => m.What == "ping"));
    }

    [Fact]
    public void Fixed_steps_are_two_hundredths_of_game_time()
    {
        // A component's first fixed step comes after its Start, so count from the second frame.
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        _host.Frame();
        // Drops whatever steps were counted during the first frame.
        counter.steps = 0;
        Time.speed.Set("test", 2f);
        _host.FrameSeconds = 0.05f;
        _host.Frames(10); // 0.5 s real = 1 s game
        // Each frame is 0.05 s x 2 = 0.1 s of game time, which makes 5 steps of 0.02 s, and ten
        // frames make 50.
        Assert.Equal(50, counter.steps);
    }

    private sealed class FixedCounter : Component
    {
        public int steps;

        protected internal override void FixedUpdate() => steps++;
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        Recorder.Log.Clear();
        // Created before the healthy recorder, so its exception comes first and would cut off the
        // other's Update if it ended the pass.
        new GameObject("bad").AddComponent<Thrower>();
        Make("good");
        _host.Frames(2);
        Assert.Contains("good.Update", Recorder.Log);
    }
}
