using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// What one world hands the library around each step besides the bodies themselves: the bodies
/// that scaled gravity or a frozen turn make it look at before every step, the bodies with a force
/// or a turn queued for the next step (each once, in the order they asked), and how many equal
/// sub-steps the step needs so that no body travels more than the library's 2 m in one. Owned by
/// its world; lives as long as it.
/// </summary>
internal sealed class StepForces
{
    private const int MaxSubSteps = 8;

    // The library caps a step's travel at 2 m; stay a little under it.
    private const float MaxTravelPerStep = 1.9f;

    private readonly List<Body> preStepBodies = [];
    private readonly List<Body> pendingBodies = [];

    // The largest squared speed of a moving body since the last write-back (m^2/s^2).
    private float maxSpeedSq;

    internal void Queue(Body body)
    {
        if (!body.IsPending)
        {
            body.IsPending = true;
            pendingBodies.Add(body);
        }
    }

    /// <summary>A body leaving the world drops what it queued.</summary>
    internal void Forget(Body body)
    {
        if (body.IsPending)
        {
            body.IsPending = false;
            pendingBodies.Remove(body);
        }
    }

    /// <summary>A body's velocity was set between steps: the next step's sub-step test must know.</summary>
    internal void NoteSpeed(float speedSquared)
    {
        if (speedSquared > maxSpeedSq)
        {
            maxSpeedSq = speedSquared;
        }
    }

    /// <summary>Finds again, among <paramref name="bodies"/>, those that need a look before each step.</summary>
    internal void RebuildPreStepList(List<Body> bodies)
    {
        preStepBodies.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].NeedsPreStep)
            {
                preStepBodies.Add(bodies[i]);
            }
        }
    }

    /// <summary>Before the step of <paramref name="dt"/> seconds: scaled gravity, frozen turns and queued forces go in; returns the sub-step count (1..8).</summary>
    internal int Begin(AVector2 gravity, float dt)
    {
        for (int i = 0; i < preStepBodies.Count; i++)
        {
            preStepBodies[i].BeforeStep(gravity);
        }

        for (int i = 0; i < pendingBodies.Count; i++)
        {
            pendingBodies[i].BeginPending(dt);
        }

        float travel = MathF.Sqrt(maxSpeedSq) * dt;
        return travel > MaxTravelPerStep && float.IsFinite(travel)
            ? Math.Min(MaxSubSteps, (int)MathF.Ceiling(travel / MaxTravelPerStep))
            : 1;
    }

    /// <summary>Before a second or later sub-step: the library clears forces after each, so they go in again.</summary>
    internal void Reapply(AVector2 gravity)
    {
        for (int i = 0; i < preStepBodies.Count; i++)
        {
            preStepBodies[i].ApplyScaledGravity(gravity);
        }

        for (int i = 0; i < pendingBodies.Count; i++)
        {
            pendingBodies[i].ApplyPendingForce();
        }
    }

    /// <summary>
    /// After the write-back, which ended the force and turn of the <paramref name="endedByWriteBack"/>
    /// queued bodies it wrote: the queue empties and the fastest speed is the write-back's.
    /// </summary>
    internal void End(float fastestSpeedSq, int endedByWriteBack)
    {
        maxSpeedSq = fastestSpeedSq;

        // A body the write-back left out (resting in a dormant island) ends what it queued here;
        // each queued body is queued once, so when the write-back ended as many, none is left.
        for (int i = 0; endedByWriteBack < pendingBodies.Count && i < pendingBodies.Count; i++)
        {
            if (pendingBodies[i].IsPending)
            {
                pendingBodies[i].EndPending();
            }
        }

        pendingBodies.Clear();
    }
}
