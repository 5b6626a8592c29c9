using System.Numerics;

namespace Knockabout.Game.Content.Humans;

/// <summary>
/// The human ragdoll's limbs in the upright pose, facing +x (see <see cref="HumanLimb"/> for the
/// units). The tree hangs from the head: the ragdoll root's child 0 is the head, the chest hangs
/// from the head, the arms and the pelvis from the chest, the legs from the pelvis. Every limb but
/// the chest (the free core) turns toward its rest angle relative to the chest; the feet too, so a
/// falling human lands on its soles and not on a toe.
/// <para>Tuning, measured headless. The human weighs 18.2 kg, so the head's lift at full integrity
/// (8 x 1000 N per frame, 160 N on average at 60 frames over 0.02 s steps) carries nine tenths of
/// its weight: a living human hangs from its head like a puppet from its string, the feet take the
/// rest, and the pull over the front lower leg keeps it upright. It stands straight, hops and comes
/// back upright after a push of 60 N s, lands on its feet unhurt from 1.5 m, gets up by itself
/// within 3 s when laid on its side with a foot on the ground, sags as its integrity falls and goes
/// limp when dead. The rest-angle turn gives to the joints (see <see
/// cref="Living.HumanController"/>), so the limbs stay joined when the body is swung. Swinging it
/// by the head twice round a 1.5 m circle at 4.7 m/s and shaking it puts up to 9.4 kN on the neck,
/// 6.1 kN on the waist, 3.1 kN on the hips and 1.7 kN on the knees; swinging it by a hand at most 4
/// kN on the arm's joints; flicking it 1 m sideways by the head 3.2 kN on the knees; a 45 kg crate
/// falling 10 m onto it 3.4 kN on the knees, a 30 kg crate falling 12 m 4.5 kN and a 90 kg block
/// falling 10 m 5.2 kN. So the knees give way at 3.8 kN (a heavy blow takes the lower legs off),
/// the hips at 5.5 kN, and the neck, waist, arms and ankles hold far more than any drag puts on
/// them. Flinging the human two metres in a frame can still tear its legs.</para>
/// </summary>
public static class HumanLayout
{
    /// <summary>The ragdoll root's place in the layout's pixels: between the hips, a metre above the soles.</summary>
    public static readonly Vector2 RootPixel = new(0f, 16f);

    public const int Head = 0;
    public const int Chest = 1;
    public const int Pelvis = 5;
    public const int FootBack = 8;
    public const int LowerLegFront = 10;
    public const int FootFront = 11;

    /// <summary>How fast the body limbs turn back to their rest angles (share of the remaining angle per second).</summary>
    public const float BodyForce = 3f;

    /// <summary>Arms turn back harder, so a pose taken by holding a limb (its new rest angle) stands up to gravity.</summary>
    public const float ArmForce = 20f;

    public const float NeckBreak = 25000f;
    public const float WaistBreak = 20000f;
    public const float ShoulderBreak = 8000f;
    public const float ElbowBreak = 8000f;
    public const float WristBreak = 6000f;
    public const float HipBreak = 5500f;
    public const float KneeBreak = 3800f;
    public const float AnkleBreak = 2500f;

    public static readonly HumanLimb[] Limbs =
    [
        new("Head", LimbKind.Head, -1, false, -3f, 25f, 6f, 6f, new(0f, 25.5f), 0f, 0f, 1f, 0f, BodyForce, false, 0f, -0.002f),
        new("Chest", LimbKind.Chest, Head, false, -2.5f, 18f, 5f, 8f, new(0f, 25.5f), -30f, 40f, 4f, 0f, 0f, false, NeckBreak, 0f),
        new("Upper Arm Back", LimbKind.UpperArm, Chest, true, -1.5f, 19f, 3f, 7f, new(0f, 24.5f), -60f, 160f, 0.75f, 10f, ArmForce, true, ShoulderBreak, 0.03f),
        new("Lower Arm Back", LimbKind.LowerArm, 2, true, -1.5f, 14f, 3f, 6f, new(0f, 19.5f), 0f, 140f, 0.5f, 14f, ArmForce, true, ElbowBreak, 0.031f),
        new("Hand Back", LimbKind.Hand, 3, true, -1.5f, 12f, 3f, 3f, new(0f, 14.5f), -40f, 40f, 0.35f, 14f, ArmForce, true, WristBreak, 0.032f),
        new("Pelvis", LimbKind.Pelvis, Chest, false, -2.5f, 15f, 5f, 4f, new(0f, 18.5f), -25f, 45f, 2.5f, 0f, BodyForce, false, WaistBreak, 0.001f),
        new("Upper Leg Back", LimbKind.UpperLeg, Pelvis, true, -2f, 8f, 4f, 8f, new(0f, 15.5f), -30f, 100f, 2f, -2f, BodyForce, true, HipBreak, 0.02f),
        new("Lower Leg Back", LimbKind.LowerLeg, 6, true, -1.5f, 1f, 3f, 8f, new(0f, 8.5f), -130f, 0f, 1.25f, -2f, BodyForce, true, KneeBreak, 0.021f),
        new("Foot Back", LimbKind.Foot, 7, true, -1.5f, 0f, 5f, 2f, new(0f, 1.5f), -30f, 30f, 0.5f, 0f, BodyForce, false, AnkleBreak, 0.022f),
        new("Upper Leg Front", LimbKind.UpperLeg, Pelvis, false, -2f, 8f, 4f, 8f, new(0f, 15.5f), -30f, 100f, 2f, 2f, BodyForce, true, HipBreak, -0.02f),
        new("Lower Leg Front", LimbKind.LowerLeg, 9, false, -1.5f, 1f, 3f, 8f, new(0f, 8.5f), -130f, 0f, 1.25f, 2f, BodyForce, true, KneeBreak, -0.021f),
        new("Foot Front", LimbKind.Foot, 10, false, -1.5f, 0f, 5f, 2f, new(0f, 1.5f), -30f, 30f, 0.5f, 0f, BodyForce, false, AnkleBreak, -0.022f),
        new("Upper Arm Front", LimbKind.UpperArm, Chest, false, -1.5f, 19f, 3f, 7f, new(0f, 24.5f), -60f, 160f, 0.75f, -8f, ArmForce, true, ShoulderBreak, -0.03f),
        new("Lower Arm Front", LimbKind.LowerArm, 12, false, -1.5f, 14f, 3f, 6f, new(0f, 19.5f), 0f, 140f, 0.5f, 6f, ArmForce, true, ElbowBreak, -0.031f),
        new("Hand Front", LimbKind.Hand, 13, false, -1.5f, 12f, 3f, 3f, new(0f, 14.5f), -40f, 40f, 0.35f, 6f, ArmForce, true, WristBreak, -0.032f),
    ];
}
