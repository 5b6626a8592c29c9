namespace Knockabout.Engine.Core;

/// <summary>
/// Waiting routines, resumed on the main thread in the frame's routine phase. A routine's body
/// runs up to its first wait at once when started. Routines whose wait is over resume in expiry
/// order (the one that expired longest ago first), ties in start order.
/// </summary>
public sealed class Routines
{
    private readonly GameTime time;
    private readonly BehaviourFaults faults;
    private readonly List<Routine> waiting = [];
    private readonly List<Routine> due = [];
    private readonly Comparison<Routine> byExpiry;
    private long nextOrder;

    internal Routines(GameTime time, BehaviourFaults faults)
    {
        this.time = time;
        this.faults = faults;
        byExpiry = CompareExpiry;
    }

    public int Count => waiting.Count;

    /// <summary>Starts a routine; with an owner it ends when the owner leaves the world.</summary>
    public Routine Start(IEnumerable<Wait> body, Behaviour? owner = null)
    {
        var r = new Routine(body.GetEnumerator(), owner, nextOrder++);
        Advance(r);
        return r;
    }

    /// <summary>Runs <paramref name="action"/> once after a wait.</summary>
    public Routine Delay(Wait wait, Action action, Behaviour? owner = null) => Start(DelayBody(wait, action), owner);

    public void Stop(Routine? routine)
    {
        if (routine is null)
        {
            return;
        }

        routine.IsRunning = false;
        waiting.Remove(routine);
    }

    internal void RunDue()
    {
        due.Clear();
        foreach (var r in waiting)
        {
            // The clocks add up float frame times, so a wait of 0.1 s over five 0.02 s frames
            // falls a hair short; a microsecond of slack keeps it on the frame it belongs to.
            if (time.FrameCount >= r.ResumeFrame && Now(r.RealTime) + 1e-6 >= r.ResumeAt)
            {
                due.Add(r);
            }
        }

        if (due.Count == 0)
        {
            return;
        }

        due.Sort(byExpiry);
        foreach (var r in due)
        {
            waiting.Remove(r);
        }

        foreach (var r in due)
        {
            if (r.IsRunning)
            {
                Advance(r);
            }
        }
    }

    private double Now(bool real) => real ? time.RealElapsed : time.Elapsed;

    /// <summary>The one that expired longest ago first, ties in start order.</summary>
    private int CompareExpiry(Routine a, Routine b)
    {
        int c = (Now(b.RealTime) - b.ResumeAt).CompareTo(Now(a.RealTime) - a.ResumeAt);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    private void Advance(Routine r)
    {
        if (r.Owner is not null && (!r.Owner.InWorld || r.Owner.WorldExits != r.OwnerExits))
        {
            r.IsRunning = false;
            return;
        }

        // A body that stopped itself before yielding is over, whatever it yields.
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            // A routine that threw is over; its owner goes on.
            faults.Report(r.Owner, "routine", e);
            more = false;
        }

        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return;
        }

        var w = r.Body.Current;
        r.RealTime = w.RealTime;
        r.ResumeAt = Now(w.RealTime) + Math.Max(0f, float.IsFinite(w.Seconds) ? w.Seconds : 0f);

        // Even a zero wait resumes next frame, never in the same routine phase (frames of zero
        // length included).
        r.ResumeFrame = time.FrameCount + 1;
        waiting.Add(r);
    }

    private static IEnumerable<Wait> DelayBody(Wait wait, Action action)
    {
        yield return wait;
        action();
    }
}
