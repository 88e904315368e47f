using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>Receives the callback steps and progress steps of a <see cref="MotionTrack"/>.</summary>
public interface IMotionListener
{
    /// <summary>A callback step was reached. The listener may clear and rebuild the track from here.</summary>
    void OnMotionEvent(MotionTrack track, int eventId);

    /// <summary>A progress step advanced to <paramref name="t"/> (0 to 1, linear).</summary>
    void OnMotionProgress(MotionTrack track, int eventId, float t)
    {
    }
}

/// <summary>
/// A reusable motion sequence for scene objects: straight moves with a joined turn, turns on their own, waits,
/// progress steps and callbacks, played one after another in game time.
///
/// A game may build hundreds of these per minute (every work cycle of a walking figure can be one), so the track
/// keeps its step buffer between uses instead of allocating a new timeline each time. Time left over when a step ends
/// flows into the next step in the same frame, across callbacks that rebuild the track, so a cycle lasts exactly
/// its designed length whatever the frame length or the time scale.
/// </summary>
public sealed class MotionTrack
{
    private Step[] _steps = new Step[16];
    private int _count;
    private int _index;
    private float _stepTime;
    private bool _stepStarted;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private Quaternion _toRotation;
    private bool _turnActive;
    private int _version;

    public MotionTrack(Transform? target = null, IMotionListener? listener = null)
    {
        this.target = target;
        this.listener = listener;
    }

    /// <summary>The transform that steps move and turn unless a step names another one.</summary>
    public Transform? target { get; set; }

    public IMotionListener? listener { get; set; }

    /// <summary>
    /// True (the default): the target is placed every frame along each move and turn. False: it is placed only where
    /// each step ends, exactly as it would be there, and stays where the step began until then. For a track nobody
    /// draws, whose placements between the steps' ends are seen, never read.
    /// </summary>
    public bool movesBetweenSteps { get; set; } = true;

    /// <summary>Free slot for the owner: what this track is about (a part, a worker, a sale).</summary>
    public object? context { get; set; }

    /// <summary>True while steps remain to be played.</summary>
    public bool isPlaying => _index < _count;

    /// <summary>Number of steps of the current sequence.</summary>
    public int stepCount => _count;

    /// <summary>Total length in seconds of the steps not yet finished.</summary>
    public float remainingDuration
    {
        get
        {
            float sum = 0f;
            for (int i = _index; i < _count; i++)
            {
                sum += _steps[i].Duration;
            }

            return sum - (_index < _count ? _stepTime : 0f);
        }
    }

    /// <summary>Stops the sequence where it is and forgets its steps; the target keeps its current placement.</summary>
    public void Clear()
    {
        // A track placed only at its steps' ends leaves its target where a moving track would have it by now.
        if (!movesBetweenSteps && _stepStarted && _index < _count)
        {
            Apply(ref _steps[_index]);
        }

        _count = 0;
        _index = 0;
        _stepTime = 0f;
        _stepStarted = false;
        context = null;
        _version++;
    }

    /// <summary>
    /// Appends a straight move to <paramref name="to"/> in <paramref name="duration"/> seconds, joined with a turn
    /// to face <paramref name="to"/> over <paramref name="turnDuration"/> seconds (0 for no turn). The step lasts
    /// the longer of the two, as a move and a joined turn do in a sequence.
    /// </summary>
    public void AppendMove(Vector3 to, float duration, Ease ease = Ease.Linear, float turnDuration = 0f, Transform? who = null) =>
        Add(new Step
        {
            Kind = StepKind.Move,
            Point = to,
            MoveDuration = Math.Max(0f, duration),
            TurnDuration = Math.Max(0f, turnDuration),
            Ease = ease,
            Who = who,
        });

    /// <summary>Appends a turn to face <paramref name="point"/> (about the vertical axis) over <paramref name="duration"/> seconds.</summary>
    public void AppendTurn(Vector3 point, float duration, Transform? who = null) =>
        Add(new Step { Kind = StepKind.Turn, Point = point, TurnDuration = Math.Max(0f, duration), Who = who });

    public void AppendInterval(float seconds) =>
        Add(new Step { Kind = StepKind.Wait, MoveDuration = Math.Max(0f, seconds) });

    /// <summary>Appends a step that reports its progress to the listener every frame for <paramref name="seconds"/>.</summary>
    public void AppendProgress(int eventId, float seconds) =>
        Add(new Step { Kind = StepKind.Progress, EventId = eventId, MoveDuration = Math.Max(0f, seconds) });

    public void AppendCallback(int eventId) => Add(new Step { Kind = StepKind.Call, EventId = eventId });

    /// <summary>Plays <paramref name="deltaTime"/> seconds of the sequence.</summary>
    public void Advance(float deltaTime)
    {
        float left = deltaTime;

        // Guards against a listener that rebuilds an empty-length sequence for ever within one frame.
        int safety = 4096;
        while (_index < _count && safety-- > 0)
        {
            ref Step step = ref _steps[_index];
            if (!_stepStarted)
            {
                BeginStep(ref step);
            }

            if (step.Kind == StepKind.Call)
            {
                int id = step.EventId;
                FinishStep();
                listener?.OnMotionEvent(this, id);
                continue;
            }

            float duration = step.Duration;
            float toGo = duration - _stepTime;
            if (left >= toGo)
            {
                left -= toGo;
                _stepTime = duration;
                Apply(ref step);
                int version = _version;
                if (step.Kind == StepKind.Progress)
                {
                    listener?.OnMotionProgress(this, step.EventId, 1f);
                }

                if (version == _version)
                {
                    FinishStep();
                }

                continue;
            }

            _stepTime += left;
            if (movesBetweenSteps)
            {
                Apply(ref step);
            }

            if (step.Kind == StepKind.Progress)
            {
                listener?.OnMotionProgress(this, step.EventId, duration <= 0f ? 1f : _stepTime / duration);
            }

            return;
        }
    }

    /// <summary>Plays the whole remaining sequence at once (callbacks included).</summary>
    public void Complete() => Advance(float.PositiveInfinity);

    /// <summary>Yaw rotation that faces from <paramref name="from"/> towards <paramref name="to"/>; null when they coincide.</summary>
    public static Quaternion? FacingYaw(Vector3 from, Vector3 to)
    {
        Vector3 dir = to - from;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-10f)
        {
            return null;
        }

        return Mathf.LookRotation(dir, Vector3.UnitY);
    }

    private void Add(Step step)
    {
        if (_count == _steps.Length)
        {
            Array.Resize(ref _steps, _steps.Length * 2);
        }

        _steps[_count++] = step;
    }

    private void BeginStep(ref Step step)
    {
        _stepStarted = true;
        _stepTime = 0f;
        Transform? who = step.Who ?? target;
        _turnActive = false;
        if (who is null || step.Kind is StepKind.Wait or StepKind.Call or StepKind.Progress)
        {
            return;
        }

        _fromPosition = who.position;
        _fromRotation = who.rotation;
        if (step.TurnDuration > 0f || step.Kind == StepKind.Turn)
        {
            Quaternion? facing = FacingYaw(_fromPosition, step.Point);
            if (facing is Quaternion q)
            {
                _toRotation = q;
                _turnActive = true;
            }
        }
    }

    private void Apply(ref Step step)
    {
        Transform? who = step.Who ?? target;
        if (who is null || who.gameObject.destroyed)
        {
            return;
        }

        if (step.Kind == StepKind.Move)
        {
            float t = step.MoveDuration <= 0f ? 1f : Math.Min(1f, _stepTime / step.MoveDuration);
            who.position = t >= 1f ? step.Point : Vector3.Lerp(_fromPosition, step.Point, Easing.Evaluate(step.Ease, t));
        }

        if (_turnActive)
        {
            float t = step.TurnDuration <= 0f ? 1f : Math.Min(1f, _stepTime / step.TurnDuration);
            who.rotation = t >= 1f ? _toRotation : Quaternion.Slerp(_fromRotation, _toRotation, Easing.Evaluate(Ease.OutQuad, t));

            // A turn joined to a long walk ends early; the rest of the walk leaves the rotation alone.
            _turnActive = t < 1f;
        }
    }

    private void FinishStep()
    {
        _index++;
        _stepTime = 0f;
        _stepStarted = false;
    }

    private enum StepKind : byte
    {
        Move,
        Turn,
        Wait,
        Progress,
        Call,
    }

    private struct Step
    {
        public StepKind Kind;
        public Vector3 Point;
        public float MoveDuration;
        public float TurnDuration;
        public Ease Ease;
        public int EventId;
        public Transform? Who;

        public readonly float Duration => Kind switch
        {
            StepKind.Move => Math.Max(MoveDuration, TurnDuration),
            StepKind.Turn => TurnDuration,
            StepKind.Call => 0f,
            _ => MoveDuration,
        };
    }
}
