using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;

namespace Knockabout.Engine.Tests.Particles;

/// <summary>
/// A scene with one particle system that does not play by itself and emits nothing over time, so
/// each test turns on exactly what it checks; <see cref="Run"/> steps whole frames.
/// </summary>
public sealed class ParticleFixture
{
    public ParticleFixture(int seed = 7)
    {
        Scene = new Scene(seed);
        Object = Scene.CreateObject("fx");
        System = Object.AddComponent<ParticleSystem>();
        System.PlayOnAwake = false;
        System.EmissionRate = 0f;
        System.StartLifetime = 100f;
        System.StartSpeed = 0f;
        System.ConeAngle = 0f;
    }

    public Scene Scene { get; }

    public SceneObject Object { get; }

    public ParticleSystem System { get; }

    public void Run(int frames, float frameTime = 0.1f)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Frame(frameTime);
        }
    }
}
