using System.Buffers;
using System.Reflection;

namespace Wrenchwell.Engine;

/// <summary>
/// One running game: its objects, scenes, clocks, routines, tweens, interface and input. A host (the desktop
/// window or a test) creates it and calls <see cref="Step"/> once per frame. Creating a runtime resets every
/// process-wide static registered with <see cref="RegisterStaticReset"/>, so runs never see each other's leftovers.
///
/// Frame order: input snapshot; interface touch handling; fixed steps (each 0.02 s of game time, resuming routines
/// that wait for a fixed step); Start of newly enabled components; Update in creation order; routine and delayed-call
/// resumes; tweens (game-time, then real-time); LateUpdate; end-of-frame routines; deferred destroys; a requested
/// scene load.
/// </summary>
public sealed class Runtime
{
    private static readonly List<Action> StaticResets = new();
    private static Runtime? _current;

    // The components that tick, each pass's own: only those enabled in the scene and started, in the order they were
    // first woken (their loop rank), kept as components are enabled, disabled, started and destroyed.
    private readonly List<Component> _updates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _fixedUpdates = new();
    private long _loopRank;
    private readonly List<Component> _pendingStart = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private long _sequence;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        lock (StaticResets)
        {
            foreach (Action reset in StaticResets)
            {
                reset();
            }
        }

        _current = this;
        Clock = new Clock();
        Input = new InputState();
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight, options.Dpi);
        Scheduler = new Scheduler(this);
        Scenes = new SceneRegistry(this);
        Tweens = new TweenManager();
        Interface = new InterfaceSystem(this);
        Services = new RuntimeServices(this, options);
        StartupTrace.Mark("engine runtime");
    }

    /// <summary>The runtime the calling code belongs to (the one created last).</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime has been created.");

    public static bool HasCurrent => _current is not null;

    /// <summary>Registers a reset of process-wide state (a singleton's Instance, a static factor) run whenever a runtime is created.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets)
        {
            StaticResets.Add(reset);
        }
    }

    public RuntimeOptions Options { get; }

    public Clock Clock { get; }

    public InputState Input { get; }

    public ScreenState Screen { get; }

    public Scheduler Scheduler { get; }

    public SceneRegistry Scenes { get; }

    public TweenManager Tweens { get; }

    public InterfaceSystem Interface { get; }

    public RuntimeServices Services { get; }

    /// <summary>
    /// Records what the host hands this runtime (input, frame lengths, window changes, pause, quit) for a replay;
    /// null records nothing.
    /// </summary>
    public SessionRecorder? Recorder
    {
        get => _recorder;
        set
        {
            _recorder = value;
            Input.recorder = value;
            Screen.recorder = value;
        }
    }

    private SessionRecorder? _recorder;

    /// <summary>Set when the game asked to quit (the host closes its window).</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>
    /// Number of live (not destroyed) scene objects, templates excluded. Kept as objects are made, copied, put
    /// under or taken from templates and destroyed, so reading it costs nothing.
    /// </summary>
    public int LiveObjectCount => _liveObjects;

    /// <summary>The same figure counted by walking every scene tree; for checking <see cref="LiveObjectCount"/>.</summary>
    internal int CountLiveObjectsByWalk() => Scenes.CountLiveObjects();

    internal void CountLive(int change) => _liveObjects += change;

    internal long NextSequence() => ++_sequence;

    private int _liveObjects;

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        _current = this;
        _recorder?.OnStep(realDeltaSeconds);
        Clock.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        Interface.ProcessInput();

        // Fixed steps in game time.
        while (Clock.TryFixedStep())
        {
            RunLoop(_fixedUpdates, LoopFlags.FixedUpdate);
            Scheduler.ResumeFixed();
        }

        RunPendingStarts();

        RunLoop(_updates, LoopFlags.Update);

        Scheduler.ResumeFrame();
        Tweens.Update(Clock.deltaTime, Clock.unscaledDeltaTime);

        RunLoop(_lateUpdates, LoopFlags.LateUpdate);

        Scheduler.ResumeEndOfFrame();
        FlushDestroys();
        Scenes.ApplyPendingLoad();
        Services.EndFrame();
        Input.EndFrame();
        Clock.EndFrame();
        _recorder?.OnFrameDone();
    }

    /// <summary>Tells every component the application was paused (sent to the background) or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        _current = this;
        _recorder?.OnPause(paused);
        foreach (Component c in AllLiveComponents())
        {
            if (c.enabledInScene)
            {
                Call(c, x => x.OnApplicationPause(paused));
            }
        }

        Services.RaisePause(paused);
    }

    /// <summary>Tells every component the application is quitting.</summary>
    public void NotifyQuit()
    {
        _current = this;
        _recorder?.OnQuit();
        foreach (Component c in AllLiveComponents())
        {
            if (c.enabledInScene)
            {
                Call(c, static x => x.OnApplicationQuit());
            }
        }

        Services.RaiseQuit();
    }

    private List<Component> AllLiveComponents()
    {
        var list = new List<Component>();
        foreach (GameObject root in Scenes.AllRoots())
        {
            list.AddRange(root.GetComponentsInChildren<Component>(includeInactive: true));
        }

        list.Sort(static (a, b) => a.sequence.CompareTo(b.sequence));
        return list;
    }

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : Component => Scenes.FindInRoots<T>(includeInactive);

    internal List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : Component
    {
        var list = new List<T>();
        foreach (GameObject root in Scenes.AllRoots())
        {
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }

        return list;
    }

    /// <summary>Component became part of an active hierarchy, or was enabled.</summary>
    internal void ActivateComponent(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy)
        {
            return;
        }

        if (!c.awoken)
        {
            c.awoken = true;
            c.loops = (byte)LoopInfo.For(c.GetType());
            c.loopRank = ++_loopRank;
            Call(c, static x => x.Awake());
            if (c.destroyed || c.destroyRequested || !c.gameObject.activeInHierarchy)
            {
                return;
            }
        }

        if (c.enabled && !c.enabledInScene)
        {
            c.enabledInScene = true;
            UpdateTicking(c);
            Call(c, static x => x.OnEnable());
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                _pendingStart.Add(c);
            }
        }
    }

    /// <summary>Component left the active hierarchy, or was disabled.</summary>
    internal void DeactivateComponent(Component c)
    {
        if (!c.enabledInScene)
        {
            return;
        }

        c.enabledInScene = false;
        UpdateTicking(c);
        if (!c.gameObject.activeInHierarchy)
        {
            // Routines stop with their object; a merely disabled component keeps them.
            Scheduler.StopAll(c);
        }

        Call(c, static x => x.OnDisable());
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Component c = _pendingStart[i];
            c.startQueued = false;
            if (!c.started && c.enabledInScene && !c.destroyed)
            {
                c.started = true;
                UpdateTicking(c);
                Call(c, static x => x.Start());
            }
        }

        _pendingStart.Clear();
    }

    /// <summary>
    /// Puts <paramref name="c"/> into the passes it overrides when it is enabled in the scene, started and not
    /// destroyed, and takes it out of them otherwise.
    /// </summary>
    private void UpdateTicking(Component c)
    {
        bool ticks = c.enabledInScene && c.started && !c.destroyed && c.loops != 0;
        if (ticks == c.ticking)
        {
            return;
        }

        c.ticking = ticks;
        var flags = (LoopFlags)c.loops;
        if ((flags & LoopFlags.Update) != 0)
        {
            Place(_updates, c, ticks);
        }

        if ((flags & LoopFlags.LateUpdate) != 0)
        {
            Place(_lateUpdates, c, ticks);
        }

        if ((flags & LoopFlags.FixedUpdate) != 0)
        {
            Place(_fixedUpdates, c, ticks);
        }

        static void Place(List<Component> list, Component c, bool add)
        {
            int at = FirstFrom(list, c.loopRank);
            if (add)
            {
                list.Insert(at, c);
            }
            else if (at < list.Count && list[at] == c)
            {
                list.RemoveAt(at);
            }
        }
    }

    /// <summary>The index of the first component of <paramref name="list"/> whose loop rank is at least <paramref name="rank"/>.</summary>
    private static int FirstFrom(List<Component> list, long rank)
    {
        int count = list.Count;
        if (count == 0 || list[count - 1].loopRank < rank)
        {
            return count;
        }

        int lo = 0;
        int hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].loopRank < rank)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    internal void QueueDestroy(EngineObject obj) => _pendingDestroy.Add(obj);

    private void FlushDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            _destroyBatch.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (EngineObject obj in _destroyBatch)
            {
                DestroyNow(obj);
            }

            _destroyBatch.Clear();
        }
    }

    /// <summary>Destroys at once: disables, calls OnDestroy (children first) and detaches. Used for destroys and scene unloads.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed)
        {
            return;
        }

        if (obj is Component comp)
        {
            DeactivateComponent(comp);
            Scheduler.StopAll(comp);
            Scheduler.CancelInvoke(comp, null);
            comp.destroyed = true;
            UpdateTicking(comp);
            if (comp.awoken)
            {
                Call(comp, static x => x.OnDestroy());
            }

            comp.gameObject.RemoveComponent(comp);
            return;
        }

        var go = (GameObject)obj;
        if (go.activeInHierarchy)
        {
            go.SetActive(false);
        }

        DestroyTree(go);
        go.transform.parent?.DetachChildForDestroy(go.transform);
        go.scene?.RemoveRoot(go);
        go.scene = null;
    }

    private void DestroyTree(GameObject go)
    {
        Transform t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            DestroyTree(t.GetChild(i).gameObject);
        }

        // OnDestroy may remove components: walk a snapshot, borrowed so removing a car allocates nothing here.
        IReadOnlyList<Component> components = go.components;
        int count = components.Count;
        Component[] snapshot = ArrayPool<Component>.Shared.Rent(Math.Max(count, 1));
        try
        {
            for (int i = 0; i < count; i++)
            {
                snapshot[i] = components[i];
            }

            for (int i = 0; i < count; i++)
            {
                Component c = snapshot[i];
                Scheduler.StopAll(c);
                Scheduler.CancelInvoke(c, null);
                c.destroyed = true;
                UpdateTicking(c);
                if (c.awoken)
                {
                    Call(c, static x => x.OnDestroy());
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }

        if (!go.destroyed && !go.isTemplate)
        {
            _liveObjects--;
        }

        go.destroyed = true;
        Interface.Forget(go);
    }

    /// <summary>
    /// One pass over the components that tick, in their order. A component enabled during the pass runs in it if its
    /// place is still ahead of the walk; one disabled before its place is reached does not. The method is called
    /// directly (no delegate per component), and a component that throws is logged as <see cref="Call"/> does and
    /// the pass goes on with the next.
    /// </summary>
    private void RunLoop(List<Component> list, LoopFlags which)
    {
        int i = 0;
        while (i < list.Count)
        {
            Component c = list[i];
            try
            {
                for (; i < list.Count; i++)
                {
                    c = list[i];
                    switch (which)
                    {
                        case LoopFlags.Update:
                            c.Update();
                            break;
                        case LoopFlags.LateUpdate:
                            c.LateUpdate();
                            break;
                        default:
                            c.FixedUpdate();
                            break;
                    }

                    if (i >= list.Count || list[i] != c)
                    {
                        // The call changed the list before or at its own place: go on after its rank.
                        i = FirstFrom(list, c.loopRank + 1) - 1;
                    }
                }
            }
            catch (Exception e) when (!Options.RethrowComponentExceptions)
            {
                Debug.LogError($"{c.GetType().Name} on '{c.gameObject.name}' failed: {e}");
                i = FirstFrom(list, c.loopRank + 1);
            }
        }
    }

    /// <summary>
    /// Runs one engine callback. A failing component is logged and the frame goes on, so one broken
    /// screen cannot stop the rest of the game.
    /// </summary>
    internal void Call(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e) when (!Options.RethrowComponentExceptions)
        {
            Debug.LogError($"{c.GetType().Name} on '{c.gameObject.name}' failed: {e}");
        }
    }

    [Flags]
    private enum LoopFlags
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    /// <summary>Which per-frame methods a component type overrides, so idle components cost nothing per frame.</summary>
    private static class LoopInfo
    {
        private static readonly Dictionary<Type, LoopFlags> Cache = new();

        public static LoopFlags For(Type type)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue(type, out LoopFlags flags))
                {
                    flags = LoopFlags.None;
                    if (Overrides(type, nameof(Component.Update)))
                    {
                        flags |= LoopFlags.Update;
                    }

                    if (Overrides(type, nameof(Component.LateUpdate)))
                    {
                        flags |= LoopFlags.LateUpdate;
                    }

                    if (Overrides(type, nameof(Component.FixedUpdate)))
                    {
                        flags |= LoopFlags.FixedUpdate;
                    }

                    Cache[type] = flags;
                }

                return flags;
            }
        }

        private static bool Overrides(Type type, string method)
        {
            MethodInfo? mi = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return mi is not null && mi.DeclaringType != typeof(Component);
        }
    }
}

/// <summary>Settings a host chooses when it creates a runtime.</summary>
public sealed class RuntimeOptions
{
    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public float Dpi { get; init; } = 96f;

    /// <summary>Persistent data folder; null means the platform default.</summary>
    public string? DataPath { get; init; }

    /// <summary>Seed of the engine's random source; null draws one from the clock.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Tests may prefer a failing component to fail the test instead of being logged.</summary>
    public bool RethrowComponentExceptions { get; init; }

    /// <summary>Also write the debug log to the console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>
    /// Whether anything draws the scene. A headless run (the simulation) says no, and motion that is only seen and
    /// never read, such as a walking figure's swinging limbs, is then not computed.
    /// </summary>
    public bool Drawn { get; init; } = true;
}
