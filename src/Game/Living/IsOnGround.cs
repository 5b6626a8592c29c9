using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Living;

/// <summary>
/// A foot's ground sensor: <see cref="isGrounded"/> is true while the foot touches something that
/// is not part of a human, and for <see cref="GraceSteps"/> physics steps after the last such
/// contact report; a new foot counts as grounded for its first steps even in the air, and a dead
/// foot never does. Lifecycle: sits on a foot limb of the human template; updated once per physics
/// step before the step (until its limb dies: from then on it stays not grounded and takes no more
/// steps), fed by the foot's persisting and ending contacts after it.
/// </summary>
public sealed class IsOnGround : Behaviour, IContactReceiver
{
    /// <summary>Physics steps of grace after the last ground contact.</summary>
    public const int GraceSteps = 10;

    /// <summary>The result read by the limbs' standing step.</summary>
    public bool isGrounded;

    /// <summary>The foot's limb; a dead one never reports ground.</summary>
    public HumanController? controller;

    private bool privateIsGrounded;

    /// <summary>Physics steps of grace left, 0..10.</summary>
    public int ticker = GraceSteps;

    protected override void OnStep()
    {
        if (ticker > 0 && Component.Exists(controller) && controller.health > 0f)
        {
            isGrounded = true;
            if (!privateIsGrounded)
            {
                ticker--;
            }
        }
        else
        {
            isGrounded = false;
            if (Component.Exists(controller) && controller.health <= 0f)
            {
                // A dead limb never lives again: every later step would say the same.
                StopStepCalls();
            }
        }
    }

    public void OnContactPersist(ContactReport contact)
    {
        privateIsGrounded = false;
        for (int i = 0; i < contact.PointCount; i++)
        {
            if (contact.OtherCollider.Object.Tag != Tags.Ragdoll)
            {
                privateIsGrounded = true;
                ticker = GraceSteps;
                break;
            }
        }
    }

    public void OnContactEnd(ContactReport contact) => privateIsGrounded = false;
}
