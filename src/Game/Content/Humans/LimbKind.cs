namespace Knockabout.Game.Content.Humans;

/// <summary>What a limb is, which decides its art and its role (the head holds the human's integrity, feet carry the ground sensors, hands grab).</summary>
public enum LimbKind
{
    Head,
    Chest,
    Pelvis,
    UpperArm,
    LowerArm,
    Hand,
    UpperLeg,
    LowerLeg,
    Foot,
}
