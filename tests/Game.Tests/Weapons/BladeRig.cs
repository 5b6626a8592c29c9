using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content.World;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>
/// A weightless scene (a new one, or the given one) with one upright blade at (0, 3) or where asked: a 0.3 x 1.2 trigger edge around a 0.1 x 1
/// solid blade, both on the edge object, which is either a child of the weapon body (the parent
/// is the joint host) or the weapon itself. Blocks are 0.5 m boxes without gravity.
/// </summary>
internal sealed class BladeRig
{
    public BladeRig(bool hostIsParent = true, Scene? scene = null, Vector2? at = null)
    {
        Scene = scene ?? new Scene(1);
        Scene.Physics.Gravity = Vector2.Zero;
        Weapon = Scene.CreateObject("Knife");
        Weapon.Position = new Vector3(at ?? new Vector2(0f, 3f), 0f);
        WeaponBody = Weapon.AddComponent<Body>();
        WeaponBody.Mass = 1f;
        Edge = hostIsParent ? Scene.CreateObject("Edge", Weapon) : Weapon;
        Edge.LocalPosition = hostIsParent ? Vector3.Zero : Edge.LocalPosition;
        Trigger = Edge.AddComponent<BoxCollider>();
        Trigger.Size = new Vector2(0.3f, 1.2f);
        Trigger.IsTrigger = true;
        Solid = Edge.AddComponent<BoxCollider>();
        Solid.Size = new Vector2(0.1f, 1f);
        Solid.Material = Materials.Metal;
        Blade = Edge.AddComponent<BladeScript>();
        Blade.blade = Solid;
        Blade.damage = 30f;
    }

    public Scene Scene { get; }

    public PhysicsMaterials Materials { get; } = new();

    public SceneObject Weapon { get; }

    public Body WeaponBody { get; }

    public SceneObject Edge { get; }

    public BoxCollider Trigger { get; }

    public BoxCollider Solid { get; }

    public BladeScript Blade { get; }

    public SceneObject Host => Blade.JointHost;

    public int Sliders => Live<SliderJoint>();

    public int Frictions => Live<FrictionJoint>();

    /// <summary>A block whose collider has the named material (null: none), moving at <paramref name="velocity"/>.</summary>
    public SceneObject Block(string? material, Vector2 at, Vector2 velocity, string? tag = null)
    {
        var o = Scene.CreateObject("Block");
        if (tag is not null)
        {
            o.Tag = tag;
        }

        o.Position = new Vector3(at, 0f);
        var body = o.AddComponent<Body>();
        body.Mass = 2f;
        body.Velocity = velocity;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.5f, 0.5f);
        box.Material = material switch
        {
            null => null,
            "Wood" => Materials.Wood,
            "Flesh" => Materials.Flesh,
            "Metal" => Materials.Metal,
            _ => Materials.Rubber,
        };
        return o;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Scene.Frame(1f / 60f);
        }
    }

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Scene.Frame(Scene.Time.FixedStep);
        }
    }

    private int Live<T>() where T : Joint => Host.GetComponents<T>().Count(j => !j.IsDestroyPending);
}
