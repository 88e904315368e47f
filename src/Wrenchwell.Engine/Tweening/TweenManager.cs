namespace Wrenchwell.Engine;

/// <summary>
/// Runs the runtime's tweens once a frame, in its tween phase: game-time tweens by the frame's scaled delta, then
/// real-time tweens by the real delta. Tweens created during the phase (in a tween's callback) join after it and
/// first advance next frame. Finished and killed tweens are dropped in one pass at the end of the phase, and the
/// phase allocates nothing once the tweens exist. All tween state belongs to one runtime, so a new runtime starts
/// with none.
/// </summary>
public sealed class TweenManager
{
    private static readonly Predicate<Tween> IsFinished = static t => t.dead || t.parent is not null;

    private readonly List<Tween> _active = new();
    private readonly List<Tween> _pending = new();
    private readonly Runtime? _runtime;
    private bool _updating;
    private bool _dirty;

    internal TweenManager()
    {
        _runtime = Runtime.HasCurrent ? Runtime.Current : null;
    }

    /// <summary>Ease given to new tweens (sequences excepted); see <see cref="Tweens.defaultEase"/>.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of tweens and sequences still playing or waiting (steps inside sequences not counted).</summary>
    public int ActiveCount => CountLive(_active) + CountLive(_pending);

    internal bool RethrowExceptions => _runtime?.Options.RethrowComponentExceptions ?? false;

    internal void Register(Tween tween) => (_updating ? _pending : _active).Add(tween);

    internal void MarkDirty() => _dirty = true;

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating)
        {
            return;
        }

        _updating = true;
        try
        {
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                Tween t = _active[i];
                if (!t.realTime)
                {
                    Advance(t, deltaTime);
                }
            }

            for (int i = 0; i < count; i++)
            {
                Tween t = _active[i];
                if (t.realTime)
                {
                    Advance(t, unscaledDeltaTime);
                }
            }
        }
        finally
        {
            _updating = false;
            if (_pending.Count > 0)
            {
                _active.AddRange(_pending);
                _pending.Clear();
            }

            if (_dirty)
            {
                _dirty = false;
                _active.RemoveAll(IsFinished);
            }
        }
    }

    /// <summary>Kills every tween whose id or target is <paramref name="idOrTarget"/> (a matching step kills its whole sequence).</summary>
    public int Kill(object idOrTarget, bool complete = false)
    {
        if (idOrTarget is null)
        {
            return 0;
        }

        return KillIn(_active, idOrTarget, complete) + KillIn(_pending, idOrTarget, complete);
    }

    /// <summary>Kills every tween of this runtime.</summary>
    public int KillAll(bool complete = false) => KillIn(_active, null, complete) + KillIn(_pending, null, complete);

    /// <summary>Whether a live tween (or a step of a live sequence) has <paramref name="idOrTarget"/> as id or target.</summary>
    public bool IsTweening(object idOrTarget)
    {
        if (idOrTarget is null)
        {
            return false;
        }

        return AnyLive(_active, idOrTarget) || AnyLive(_pending, idOrTarget);
    }

    private void Advance(Tween t, float dt)
    {
        if (t.dead || t.parent is not null)
        {
            return;
        }

        // Checked before the pause, so a paused tween of a destroyed object does not linger.
        if (Tween.IsGone(t.target))
        {
            t.Kill();
            return;
        }

        if (t.paused)
        {
            return;
        }

        double next = t.elapsed + dt;
        double span = t.Span;
        if (next > span)
        {
            next = span;
        }

        t.elapsed = next;
        try
        {
            t.GoTo(next);
        }
        catch (Exception e)
        {
            // A broken setter (say, on a half-torn-down object) stops that tween only, without its callbacks.
            t.dead = true;
            _dirty = true;
            if (RethrowExceptions)
            {
                throw;
            }

            Debug.LogError($"Tween{t.Describe()} failed and was stopped: {e}");
        }
    }

    private static int KillIn(List<Tween> list, object? key, bool complete)
    {
        int killed = 0;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            Tween t = list[i];
            if (t.dead || t.parent is not null || (key is not null && !t.Matches(key)))
            {
                continue;
            }

            t.Kill(complete);
            killed++;
        }

        return killed;
    }

    private static bool AnyLive(List<Tween> list, object key)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Tween t = list[i];
            if (!t.dead && t.parent is null && t.Matches(key))
            {
                return true;
            }
        }

        return false;
    }

    private static int CountLive(List<Tween> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Tween t = list[i];
            if (!t.dead && t.parent is null)
            {
                n++;
            }
        }

        return n;
    }
}
