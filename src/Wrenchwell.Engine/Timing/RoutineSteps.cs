using System.Collections;

namespace Wrenchwell.Engine;

/// <summary>
/// A routine written as a small state machine, so its owner can keep one and run it again and again without new
/// objects (see <see cref="Component.Rerun{TSteps}"/>). <see cref="step"/> starts at 0; <see cref="MoveNext"/>
/// sets <see cref="Current"/> to what to wait on and returns true, or returns false when the routine ends.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    protected int step;

    public object? Current { get; protected set; }

    public abstract bool MoveNext();

    /// <summary>Back to the first step.</summary>
    public void Reset()
    {
        step = 0;
        Current = null;
    }
}
