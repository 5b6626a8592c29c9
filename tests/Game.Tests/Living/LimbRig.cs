using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Living;

/// <summary>
/// A small hand-built human in a bare, weightless scene: a root tagged "Ragdoll" with the head as
/// child 0, and below it a chain chest, arm, hand, each hinged to its parent. The limbs hang apart
/// so nothing touches; the blood templates are plain marker objects (the drip tagged "Particle"),
/// so tests can count what a wound spawned.
/// </summary>
internal sealed class LimbRig
{
    public const string DripName = "Drip";
    public const string PuffName = "Puff";

    public LimbRig(int seed = 1)
    {
        Scene = new Scene(seed);
        Scene.Physics.Gravity = Vector2.Zero;
        Drip = Scene.CreateTemplate(DripName);
        Drip.Tag = Tags.Particle;
        Puff = Scene.CreateTemplate(PuffName);
        Root = Scene.CreateObject("Human");
        Root.Tag = Tags.Ragdoll;
        Head = Limb("Head", Root, new Vector2(0f, 3f), head: true);
        Chest = Limb("Chest", Head, new Vector2(0f, 2.4f));
        Arm = Limb("Arm", Chest, new Vector2(0f, 1.8f));
        Hand = Limb("Hand", Arm, new Vector2(0f, 1.2f));
        Hand.GetComponent<HumanController>()!.hand = true;
        Scene.Frame(0f);
    }

    public Scene Scene { get; }

    public SceneObject Drip { get; }

    public SceneObject Puff { get; }

    public SceneObject Root { get; }

    public SceneObject Head { get; }

    public SceneObject Chest { get; }

    public SceneObject Arm { get; }

    public SceneObject Hand { get; }

    public static HumanController Life(SceneObject limb) => limb.GetComponent<HumanController>()!;

    public HumanController HeadLife => Life(Head);

    public HumanController ChestLife => Life(Chest);

    public HumanController ArmLife => Life(Arm);

    public HumanController HandLife => Life(Hand);

    public IEnumerable<HumanController> All => [HeadLife, ChestLife, ArmLife, HandLife];

    /// <summary>Copies of the drip riding on <paramref name="limb"/>.</summary>
    public static int DripsOn(SceneObject limb) => limb.Children.Count(c => c.Name == DripName + "(Clone)" && !c.IsDestroyPending);

    /// <summary>Loose sprays in the scene.</summary>
    public int Puffs => Scene.LiveObjects.Count(o => o.Name == PuffName + "(Clone)" && o.Parent is null);

    /// <summary>Frames of 1/60 s.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Scene.Frame(1f / 60f);
        }
    }

    private SceneObject Limb(string name, SceneObject parent, Vector2 at, bool head = false)
    {
        var o = Scene.CreateObject(name, parent);
        o.Tag = Tags.Ragdoll;
        o.Position = new Vector3(at, 0f);
        o.AddComponent<Body>().Mass = 2f;
        o.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.4f);
        var life = o.AddComponent<HumanController>();
        life.head = head;
        life.bloodEffect = Drip;
        life.BloodPuff = Puff;
        if (parent.GetComponent<Body>() is { } parentBody)
        {
            var hinge = o.AddComponent<HingeJoint>();
            hinge.ConnectedBody = parentBody;
            hinge.Anchor = new Vector2(0f, 0.3f);
        }

        return o;
    }
}
