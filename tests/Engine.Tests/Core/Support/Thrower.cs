using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>A behaviour that throws from the contact and destruction callbacks (the others are covered by <see cref="Recorder"/>'s actions).</summary>
public sealed class Thrower : Behaviour, IContactReceiver
{
    public bool OnContact;

    public bool OnDestroy;

    public void OnContactBegin(ContactReport contact)
    {
        if (OnContact)
        {
            throw new InvalidOperationException("contact fault");
        }
    }

    protected internal override void OnDestroyed()
    {
        if (OnDestroy)
        {
            throw new InvalidOperationException("destroy fault");
        }
    }
}
