using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;

namespace Knockabout.Engine.Tests.Particles.Support;

/// <summary>As its object is removed, makes a new emitter where it stood, with one long-lived particle (an effect left behind).</summary>
public sealed class EmitterOnDestroyed : Behaviour
{
    public ParticleSystem? Made;

    protected internal override void OnDestroyed()
    {
        var o = Scene.CreateObject("left behind");
        o.Position = new Vector3(Object.Position.X, 0f, 0f);
        Made = o.AddComponent<ParticleSystem>();
        Made.PlayOnAwake = false;
        Made.EmissionRate = 0f;
        Made.StartLifetime = 100f;
        Made.StartSpeed = 0f;
        Made.ConeAngle = 0f;
        Made.Emit(1);
    }
}
