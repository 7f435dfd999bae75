using System.Collections;

namespace Tarnhollow.Engine;

/// <summary>
/// A routine written as an ordinary iterator yet made once and run again and again without allocating. Its body
/// is an endless loop, one pass per run, that yields <see cref="RunEnd"/> where a run ends; the run ends in the
/// same step, so every wait keeps the frame timing of the plain iterator. Take a run with <see cref="Next"/>:
/// while one run is under way (started, or yielded by another routine) a second one gets a loop of its own. A
/// run that is stopped part-way leaves its loop to be made afresh for the next run. A pass reads what it is
/// given (fields of its owner) before its first wait, which runs inside <c>StartRoutine</c>.
/// </summary>
public sealed class RoutineLoop
{
    /// <summary>Yielded by a body to end the current run.</summary>
    public static readonly object RunEnd = new();

    readonly Func<IEnumerator> body;
    readonly List<Run> runs = [];

    /// <summary>Makes the loop and its first run now, so an owner made before play makes nothing at its first use.</summary>
    public RoutineLoop(Func<IEnumerator> body)
    {
        this.body = body;
        runs.Add(new Run(body));
    }

    /// <summary>Makes runs ahead of time for <paramref name="count"/> under way at once.</summary>
    public void Reserve(int count)
    {
        while (runs.Count < count) runs.Add(new Run(body));
    }

    /// <summary>A run of the body, ready to be started or yielded once.</summary>
    public IEnumerator Next()
    {
        foreach (var run in runs)
            if (!run.busy) return run.Begin();
        var made = new Run(body);
        runs.Add(made);
        return made.Begin();
    }

    // One pass of the loop at a time; `busy` from Next until the pass ends or its routine is released.
    internal sealed class Run(Func<IEnumerator> body) : IEnumerator
    {
        IEnumerator? loop = body();
        bool parked = true;
        internal bool busy;

        internal Run Begin()
        {
            if (!parked) loop = null;
            loop ??= body();
            parked = false;
            busy = true;
            return this;
        }

        public object? Current => loop?.Current;

        public bool MoveNext()
        {
            if (parked || loop == null) return false;
            if (!loop.MoveNext())
            {
                loop = null;
                End();
                return false;
            }
            if (!ReferenceEquals(loop.Current, RunEnd)) return true;
            End();
            return false;
        }

        void End()
        {
            parked = true;
            busy = false;
        }

        // The routine that ran this pass ended or was stopped; a pass left part-way is dropped at the next Begin.
        internal void Released() => busy = false;

        public void Reset() { }
    }
}
