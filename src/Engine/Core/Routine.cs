namespace Knockabout.Engine.Core;

/// <summary>
/// A running routine: an iterator that yields <see cref="Wait"/>s. It ends when the iterator ends,
/// when <see cref="Routines.Stop"/> is called, or when its owner behaviour leaves the world.
/// </summary>
public sealed class Routine
{
    internal Routine(IEnumerator<Wait> body, Behaviour? owner, long order)
    {
        Body = body;
        Owner = owner;
        OwnerExits = owner?.WorldExits ?? 0;
        Order = order;
    }

    internal IEnumerator<Wait> Body { get; }

    internal Behaviour? Owner { get; }

    /// <summary>The owner's exit count at the start: any later exit ends the routine, even if the owner is back.</summary>
    internal int OwnerExits { get; }

    internal long Order { get; }

    internal double ResumeAt { get; set; }

    /// <summary>The first frame in which the routine may resume: never the frame in which it waited.</summary>
    internal long ResumeFrame { get; set; }

    internal bool RealTime { get; set; }

    public bool IsRunning { get; internal set; } = true;
}
