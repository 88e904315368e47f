using System.Collections;
using System.Reflection;

namespace Wrenchwell.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle: Awake once when the object first becomes
/// active; OnEnable each time it becomes active and enabled; Start once before its first Update;
/// Update and LateUpdate every frame while active and enabled; FixedUpdate on each fixed step;
/// OnDisable when it stops being active and enabled; OnDestroy at the end of the frame it was destroyed in.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    internal long sequence;
    internal bool awoken;
    internal bool started;
    internal bool enabledInScene; // OnEnable has run without a matching OnDisable
    internal bool startQueued;
    internal bool ticking; // in the runtime's lists of the passes it overrides
    internal byte loops; // which passes its type overrides
    internal long loopRank; // its place in those passes: the order components were first woken

    public GameObject gameObject { get; private set; } = null!;

    public Transform transform => gameObject.transform;

    public RectTransform rectTransform => (RectTransform)gameObject.transform;

    public override string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (gameObject.activeInHierarchy)
            {
                if (value)
                {
                    Runtime.Current.ActivateComponent(this);
                }
                else
                {
                    Runtime.Current.DeactivateComponent(this);
                }
            }
        }
    }

    public bool isActiveAndEnabled => enabledInScene;

    internal void Bind(GameObject owner, long seq)
    {
        gameObject = owner;
        sequence = seq;
        awoken = false;
        started = false;
        enabledInScene = false;
        startQueued = false;
        ticking = false;
        loops = 0;
        loopRank = 0;
        destroyed = false;
        destroyRequested = false;
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called on a fresh copy made by Instantiate, before its Awake, to copy private state deeply.</summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    /// <summary>
    /// The kept-singleton pattern, for managers that live for the whole run: when <paramref name="current"/> is
    /// another live instance, this copy switches its object off, destroys it and returns false; otherwise the
    /// object is kept across scene loads and true is returned, and the caller makes itself the instance.
    /// </summary>
    protected bool KeepAsSingleton(Component? current)
    {
        if (current.IsAlive() && !ReferenceEquals(current, this))
        {
            gameObject.SetActive(false);
            Destroy(gameObject);
            return false;
        }

        DontDestroyOnLoad(gameObject);
        return true;
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    internal Component CloneShallow() => (Component)MemberwiseClone();

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    // ---- Timed routines -------------------------------------------------------------------------

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Scheduler.Start(this, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="StartCoroutine(IEnumerator)"/> does, reusing
    /// <paramref name="finished"/> when it has ended (no new routine object). Only the caller may hold it.
    /// </summary>
    public Coroutine RestartCoroutine(Coroutine? finished, IEnumerator routine) => Runtime.Current.Scheduler.Restart(this, finished, routine);

    /// <summary>
    /// Runs <paramref name="steps"/> from its first step in <paramref name="last"/>, both kept by the caller: when the
    /// last run has ended both are reused, otherwise (still running, or started from inside its own steps) new ones
    /// are made with <paramref name="make"/>. The result is that of starting a new routine.
    /// </summary>
    protected Coroutine Rerun<TSteps>(ref Coroutine? last, ref TSteps? steps, Func<Component, TSteps> make)
        where TSteps : RoutineSteps
    {
        if (steps is null || !CanRestart(last))
        {
            steps = make(this);
        }

        steps.Reset();
        last = RestartCoroutine(last, steps);
        return last;
    }

    /// <summary>
    /// Makes what <see cref="Rerun"/> keeps (<paramref name="steps"/> with <paramref name="make"/> and an ended routine
    /// in <paramref name="last"/>) ahead of the first run, so that run makes nothing. Runs nothing; leaves kept ones alone.
    /// </summary>
    protected void PrepareRerun<TSteps>(ref Coroutine? last, ref TSteps? steps, Func<Component, TSteps> make)
        where TSteps : RoutineSteps
    {
        steps ??= make(this);
        last ??= new Coroutine(this) { isDone = true };
    }

    /// <summary>True when <paramref name="routine"/> has ended and <see cref="RestartCoroutine"/> would reuse it.</summary>
    public bool CanRestart(Coroutine? routine) => routine is not null && routine.ReusableBy(this);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null)
        {
            Runtime.Current.Scheduler.Stop(routine);
        }
    }

    public void StopAllCoroutines() => Runtime.Current.Scheduler.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Scheduler.Invoke(this, methodName, ResolveMethod(methodName), delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Runtime.Current.Scheduler.Invoke(this, methodName, ResolveMethod(methodName), delay, MathF.Max(repeatRate, 0.0001f));

    public void CancelInvoke() => Runtime.Current.Scheduler.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => Runtime.Current.Scheduler.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Runtime.Current.Scheduler.IsInvoking(this, methodName);

    public bool IsInvoking() => Runtime.Current.Scheduler.IsInvoking(this, null);

    private Action ResolveMethod(string methodName)
    {
        MethodInfo? mi = MethodCache.Find(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return (Action)Delegate.CreateDelegate(typeof(Action), this, mi);
    }

    private static class MethodCache
    {
        private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

        public static MethodInfo? Find(Type type, string name)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue((type, name), out MethodInfo? mi))
                {
                    for (Type? t = type; t is not null && mi is null; t = t.BaseType)
                    {
                        mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                    }

                    Cache[(type, name)] = mi;
                }

                return mi;
            }
        }
    }
}
