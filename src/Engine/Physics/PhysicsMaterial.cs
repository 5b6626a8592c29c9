namespace Knockabout.Engine.Physics;

/// <summary>
/// Surface properties shared by any number of colliders (a copy of an object shares its
/// colliders' material). <see cref="Name"/> is what the game's behaviours read ("Flesh", "Metal",
/// "Wood", "Ground"). Friction is a coefficient, 0 or more (default 0.4); bounciness is the
/// restitution, 0 (no bounce, the default) to 1. Two touching colliders mix their values as the
/// physics library does (friction: geometric mean; bounciness: the larger). Changes reach every
/// collider that uses the material before the next physics step of its world; only the worlds
/// whose colliders use it look again. A collider without a material
/// uses <see cref="Default"/>'s values.
/// </summary>
public sealed class PhysicsMaterial
{
    private float friction = 0.4f;
    private float bounciness;

    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(string name, float friction = 0.4f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>The values a collider without a material uses.</summary>
    public static PhysicsMaterial Default { get; } = new("Default");

    /// <summary>
    /// Counts this material's own changes (0 or more, never lowered): a collider that applied an
    /// older value, and a world that saw one, know to refresh; other materials' edits leave them be.
    /// </summary>
    internal int Version { get; private set; }

    public string Name { get; set; } = "";

    /// <summary>Friction coefficient, 0 or more; NaN and negative values are refused.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (float.IsFinite(value) && value >= 0f && value != friction)
            {
                friction = value;
                Version++;
            }
        }
    }

    /// <summary>Restitution, clamped to 0..1; NaN is refused.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!float.IsNaN(value))
            {
                float clamped = Math.Clamp(value, 0f, 1f);
                if (clamped != bounciness)
                {
                    bounciness = clamped;
                    Version++;
                }
            }
        }
    }

    public override string ToString() => Name;
}
