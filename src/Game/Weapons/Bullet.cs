using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Weapons;

/// <summary>
/// A fired bullet: flies in a straight line at a constant speed, passes through what it touches
/// while its penetration budget lasts, wounds limbs through flesh and sprays sparks on metal and
/// splinters on wood.
/// <para>Lifecycle: copied by a <see cref="Gun"/>, which sets <see cref="damage"/>,
/// <see cref="penetration"/> and <see cref="angle"/> and makes it its child. The creation step
/// takes the budget (<see cref="penetration"/> / 100) and the body; every frame the body's
/// velocity is written anew; every contact that begins is made transparent to it, and costs
/// budget when it ends. Destroyed (at the end of the frame) by "Ground", by a material outside the
/// known ones, by leaving a collider without material, by running out of budget, or by flying
/// farther than <see cref="range"/> from where it was fired.</para>
/// <para>Units: <see cref="speed"/> in m/s, <see cref="angle"/> in degrees, <see cref="range"/> in
/// metres, damage in limb health points.</para>
/// </summary>
public sealed class Bullet : Behaviour, IContactReceiver
{
    /// <summary>The flight angle's degrees-to-radians factor, as the flight has always used it.</summary>
    public const float FlightFactor = 0.0175f;

    /// <summary>Damage to a limb hit through flesh.</summary>
    public float damage = 40f;

    /// <summary>Initial penetration; the budget starts at a hundredth of it.</summary>
    public float penetration = 10f;

    /// <summary>Flight direction in degrees.</summary>
    public float angle;

    /// <summary>Flight speed in m/s.</summary>
    public float speed = 10f;

    /// <summary>Effect spawned where the bullet enters metal.</summary>
    public SceneObject? MetalSpark;

    /// <summary>Effect spawned where the bullet enters wood.</summary>
    public SceneObject? WoodGib;

    /// <summary>
    /// How far from its start the bullet may fly before it is removed, in metres: a bullet that
    /// misses everything (over the walls) would otherwise fly on for as long as its gun lives.
    /// </summary>
    public float range = 500f;

    /// <summary>Penetration budget left.</summary>
    private float thisPenetration;

    /// <summary>Entry point of the latest contact.</summary>
    private Vector2 lastPos;

    private Body? rigbody;

    private Vector3 start;

    /// <summary>The budget left (a hundredth of the penetration at first).</summary>
    public float Budget => thisPenetration;

    protected override void OnCreate()
    {
        thisPenetration = penetration / 100f;
        rigbody = Object.GetComponent<Body>();
        start = Object.Position;
    }

    protected override void OnFrame()
    {
        if (rigbody is null)
        {
            return;
        }

        float a = angle * FlightFactor;
        rigbody.Velocity = speed * new Vector2(MathF.Cos(a), MathF.Sin(a));
        if (Vector3.DistanceSquared(start, Object.Position) > range * range)
        {
            Scene.Destroy(Object);
        }
    }

    public void OnContactBegin(ContactReport contact)
    {
        var other = contact.OtherCollider;
        lastPos = contact.PointCount > 0 ? contact.GetPoint(contact.PointCount - 1) : Here();
        var entry = contact.PointCount > 0 ? contact.GetPoint(0) : Here();
        var material = other.Material;
        if (material is not null)
        {
            switch (material.Name)
            {
                case MaterialNames.Flesh:
                    other.Object.GetComponent<HumanController>()?.Hit(new Vector3(entry, 0f), damage, ViewRotation.FromDegrees(angle));
                    break;
                case MaterialNames.Metal:
                    Spawn(MetalSpark, entry);
                    break;
                case MaterialNames.Wood:
                    Spawn(WoodGib, entry);
                    break;
                default:
                    // No name, "Ground" and every other material stop it.
                    Scene.Destroy(Object);
                    break;
            }
        }

        Scene.Physics.IgnoreCollision(contact.Collider, other);
    }

    public void OnContactEnd(ContactReport contact)
    {
        var other = contact.OtherCollider;
        var material = other.Material;
        if (material is null)
        {
            Scene.Destroy(Object);
            return;
        }

        float d = Vector2.Distance(lastPos, other.ClosestPoint(Here()));
        hitPenetration(material.Name, d);
    }

    /// <summary>Spends the cost of <paramref name="dist"/> metres through material <paramref name="s"/>; unknown materials stop the bullet.</summary>
    private void hitPenetration(string? s, float dist)
    {
        float k;
        switch (s)
        {
            case MaterialNames.Flesh:
                k = 10f;
                break;
            case MaterialNames.Metal:
                k = 20f;
                break;
            case MaterialNames.Wood:
                k = 15f;
                break;
            default:
                Scene.Destroy(Object);
                return;
        }

        thisPenetration -= k * dist * Time.FixedStep;
        if (thisPenetration <= 0f)
        {
            Scene.Destroy(Object);
        }
    }

    private Vector2 Here()
    {
        var p = Object.Position;
        return new Vector2(p.X, p.Y);
    }

    private void Spawn(SceneObject? effect, Vector2 at)
    {
        if (SceneObject.Exists(effect))
        {
            Scene.Instantiate(effect, new Vector3(at, 0f), angle);
        }
    }
}
