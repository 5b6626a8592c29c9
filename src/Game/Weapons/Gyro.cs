using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Weapons;

/// <summary>
/// A gyroscope prop: the activation message locks the rotation of its body, so it keeps its angle
/// whatever hits it while it still moves and falls; activated again, it lets go.
/// <para>Lifecycle: 1. on creation it takes its own body and keeps it from ever sleeping (a locked
/// gyroscope at rest still answers a push); 2. every frame (also while paused) the body's rotation
/// lock follows the toggle, so the lock holds against anything else that sets it; 3. the
/// activation message flips the toggle. Without a body it does nothing.</para>
/// </summary>
public sealed class Gyro : Behaviour
{
    private bool toggle;

    private Body? rb;

    /// <summary>True while the rotation is locked.</summary>
    public bool IsLocked => toggle;

    protected override void OnCreate()
    {
        rb = Object.GetComponent<Body>();
        if (rb is not null)
        {
            rb.NeverSleep = true;
        }
    }

    protected override void OnFrame()
    {
        if (Component.Exists(rb))
        {
            rb.FreezeRotation = toggle;
        }
    }

    /// <summary>Answers the activation message: locks a free gyroscope, frees a locked one.</summary>
    public void Active() => toggle = !toggle;
}
