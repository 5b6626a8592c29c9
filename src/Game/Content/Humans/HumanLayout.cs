using System.Numerics;

namespace Knockabout.Game.Content.Humans;

/// <summary>
/// The human ragdoll's limbs in the upright pose, facing +x (see <see cref="HumanLimb"/> for the
/// units). The tree hangs from the head: the ragdoll root's child 0 is the head, the chest hangs
/// from the head, the arms and the pelvis from the chest, the legs from the pelvis. The chest is
/// the free core of a living human: every other limb turns toward its rest angle relative to the
/// chest, while the head is pulled over the front lower leg.
/// <para>Tuning, measured headless: a human of about 37 kg stands on its own on both feet, sways
/// back upright after a push of 60 N s, and goes limp when dead. While it lives every limb but the
/// chest and the feet is held at its angle by the rest-angle turn, so the body moves as one piece
/// and the joints carry large forces when it is swung: swinging it by the head round a 1.5 m circle
/// once a second puts up to 3.5 kN on the hips and 1.8 kN on the knees, flicking it 1 m sideways
/// 3.4 kN on the knees, while a 45 kg crate or a 90 kg block falling 10 m onto it puts 5 to 6 kN on
/// the knees. So the knees give way at 4.5 kN (a heavy blow takes the lower legs off); the neck,
/// waist, hips and arms hold far more than any drag puts on them; the ankles hold 2.5 kN, above the
/// 1 kN of a flick. Flinging the human several metres in a frame can still tear the legs.</para>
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

    /// <summary>How fast the body limbs follow the chest (share of the remaining angle per second).</summary>
    public const float BodyForce = 2f;

    /// <summary>Arms follow slowly, so a pose given while paused holds for seconds.</summary>
    public const float ArmForce = 0.25f;

    public const float NeckBreak = 40000f;
    public const float WaistBreak = 35000f;
    public const float ShoulderBreak = 16000f;
    public const float ElbowBreak = 16000f;
    public const float WristBreak = 12000f;
    public const float HipBreak = 20000f;
    public const float KneeBreak = 4500f;
    public const float AnkleBreak = 2500f;

    public static readonly HumanLimb[] Limbs =
    [
        new("Head", LimbKind.Head, -1, false, -3f, 25f, 6f, 6f, new(0f, 25.5f), 0f, 0f, 2f, 0f, BodyForce, false, 0f, -0.002f),
        new("Chest", LimbKind.Chest, Head, false, -2.5f, 18f, 5f, 8f, new(0f, 25.5f), -30f, 40f, 8f, 0f, 0f, false, NeckBreak, 0f),
        new("Upper Arm Back", LimbKind.UpperArm, Chest, true, -1.5f, 19f, 3f, 7f, new(0f, 24.5f), -60f, 160f, 1.5f, 10f, ArmForce, true, ShoulderBreak, 0.03f),
        new("Lower Arm Back", LimbKind.LowerArm, 2, true, -1.5f, 14f, 3f, 6f, new(0f, 19.5f), 0f, 140f, 1f, 14f, ArmForce, true, ElbowBreak, 0.031f),
        new("Hand Back", LimbKind.Hand, 3, true, -1.5f, 12f, 3f, 3f, new(0f, 14.5f), -40f, 40f, 0.4f, 14f, ArmForce, true, WristBreak, 0.032f),
        new("Pelvis", LimbKind.Pelvis, Chest, false, -2.5f, 15f, 5f, 4f, new(0f, 18.5f), -25f, 45f, 5f, 0f, BodyForce, false, WaistBreak, 0.001f),
        new("Upper Leg Back", LimbKind.UpperLeg, Pelvis, true, -2f, 8f, 4f, 8f, new(0f, 15.5f), -30f, 100f, 4f, -2f, BodyForce, true, HipBreak, 0.02f),
        new("Lower Leg Back", LimbKind.LowerLeg, 6, true, -1.5f, 1f, 3f, 8f, new(0f, 8.5f), -130f, 0f, 2.5f, -2f, BodyForce, true, KneeBreak, 0.021f),
        new("Foot Back", LimbKind.Foot, 7, true, -1.5f, 0f, 5f, 2f, new(0f, 1.5f), -30f, 30f, 1f, 0f, BodyForce, false, AnkleBreak, 0.022f),
        new("Upper Leg Front", LimbKind.UpperLeg, Pelvis, false, -2f, 8f, 4f, 8f, new(0f, 15.5f), -30f, 100f, 4f, 2f, BodyForce, true, HipBreak, -0.02f),
        new("Lower Leg Front", LimbKind.LowerLeg, 9, false, -1.5f, 1f, 3f, 8f, new(0f, 8.5f), -130f, 0f, 2.5f, 2f, BodyForce, true, KneeBreak, -0.021f),
        new("Foot Front", LimbKind.Foot, 10, false, -1.5f, 0f, 5f, 2f, new(0f, 1.5f), -30f, 30f, 1f, 0f, BodyForce, false, AnkleBreak, -0.022f),
        new("Upper Arm Front", LimbKind.UpperArm, Chest, false, -1.5f, 19f, 3f, 7f, new(0f, 24.5f), -60f, 160f, 1.5f, -8f, ArmForce, true, ShoulderBreak, -0.03f),
        new("Lower Arm Front", LimbKind.LowerArm, 12, false, -1.5f, 14f, 3f, 6f, new(0f, 19.5f), 0f, 140f, 1f, 6f, ArmForce, true, ElbowBreak, -0.031f),
        new("Hand Front", LimbKind.Hand, 13, false, -1.5f, 12f, 3f, 3f, new(0f, 14.5f), -40f, 40f, 0.4f, 6f, ArmForce, true, WristBreak, -0.032f),
    ];
}
