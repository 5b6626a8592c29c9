namespace Knockabout.Game.Vocabulary;

/// <summary>The tags by which behaviours recognise each other's objects; compared case-sensitively and in full.</summary>
public static class Tags
{
    /// <summary>Every limb of a human ragdoll and the ragdoll's root.</summary>
    public const string Ragdoll = "Ragdoll";

    /// <summary>Firearms and explosives that a hand can hold.</summary>
    public const string Weapon = "Weapon";

    /// <summary>Melee weapons; the double l is how the assets spell it.</summary>
    public const string MelleeWeapon = "MelleeWeapon";

    /// <summary>Metal objects that sound mechanical.</summary>
    public const string Mechanic = "Mechanic";

    public const string Bullet = "Bullet";

    /// <summary>The scene's bounds: ground and walls.</summary>
    public const string Bound = "Bound";

    /// <summary>Scene objects that stand for a joint.</summary>
    public const string Constraint = "Constraint";

    /// <summary>Objects made by a ghost spawner.</summary>
    public const string Ghost = "Ghost";

    /// <summary>Effect objects parented to a limb.</summary>
    public const string Particle = "Particle";

    public const string ContextMenu = "ContextMenu";

    /// <summary>The spawn menu's object.</summary>
    public const string MenuSorting = "MenuSorting";
}
