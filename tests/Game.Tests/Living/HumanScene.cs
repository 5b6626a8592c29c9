using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content.Humans;
using Knockabout.Game.Content.World;
using Knockabout.Game.Interaction;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Living;

/// <summary>
/// A bare scene with a wide static ground (top at y = 0, tagged "Bound", no body) and the human
/// templates, for spawning real humans: spawn, look limbs up by name, step frames of 1/60 s.
/// </summary>
internal sealed class HumanScene
{
    public HumanScene(int seed = 1)
    {
        Scene = new Scene(seed);
        Materials = new PhysicsMaterials();
        var ground = Scene.CreateObject("Ground");
        ground.Tag = Tags.Bound;
        ground.LocalPosition = new Vector3(0f, -2f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector2(400f, 4f);
        box.Material = Materials.Ground;
        Humans = HumanTemplates.Build(Scene, Materials);
    }

    public Scene Scene { get; }

    public PhysicsMaterials Materials { get; }

    public HumanSet Humans { get; }

    /// <summary>The root standing a hair above the ground at x (or at the given height), mirrored on request as the spawn menu does it.</summary>
    public SceneObject Spawn(float x, float y = 1.02f, bool mirrored = false, int variant = 0)
    {
        var human = Scene.Instantiate(Humans.Variants[variant].Template, new Vector3(x, y, 0f), 0f);
        if (mirrored)
        {
            human.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        return human;
    }

    public static SceneObject Limb(SceneObject human, string name) =>
        human.GetComponentsInChildren<HumanController>(includeInactive: true).Single(h => h.Object.Name == name).Object;

    public static HumanController Life(SceneObject human, string name) => Limb(human, name).GetComponent<HumanController>()!;

    public static Body BodyOf(SceneObject human, string name) => Limb(human, name).GetComponent<Body>()!;

    public static int HingeCount(SceneObject human) => human.GetComponentsInChildren<HingeJoint>().Count(h => !h.IsBroken && !h.IsDestroyPending);

    public SceneObject Block(Vector2 at, float mass, float size)
    {
        var o = Scene.CreateObject("Block");
        o.Position = new Vector3(at, 0f);
        o.AddComponent<Body>().Mass = mass;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(size, size);
        box.Material = Materials.Wood;
        return o;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Scene.Frame(1f / 60f);
        }
    }
}
