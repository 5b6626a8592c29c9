using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics.Support;

/// <summary>Hears contact beginnings only, with the steps they came in.</summary>
internal sealed class BeginOnly : Behaviour, IContactReceiver
{
    public readonly List<long> Steps = [];

    public void OnContactBegin(ContactReport contact) => Steps.Add(Scene.Time.StepCount);
}

/// <summary>Hears persisting contacts only, with the steps they came in and the points each had.</summary>
internal sealed class PersistOnly : Behaviour, IContactReceiver
{
    public readonly List<(long Step, int Points)> Calls = [];

    public void OnContactPersist(ContactReport contact) => Calls.Add((Scene.Time.StepCount, contact.PointCount));
}
