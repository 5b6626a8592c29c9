using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// The forces, torques and turns asked between steps reach, in the next step, exactly the body
/// that asked, however many bodies ask, ask again, leave the world and come back before it: a
/// body that left drops what it asked, one that came back asks anew.
/// </summary>
public class QueuedForceTests
{
    private const int Bodies = 40;

    /// <summary>Body <paramref name="i"/>'s own force, N: no two bodies ask the same.</summary>
    private static Vector2 ForceOf(int i) => new(i + 1f, (2f * i) + 1f);

    /// <summary>Body <paramref name="i"/>'s own turn, degrees.</summary>
    private static float TurnOf(int i) => (i * 7f) - 100f;

    /// <summary>The bodies asking each step's force and turn, a ways apart in a world without gravity.</summary>
    private static (Scene Scene, List<Body> Boxes) Row()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var boxes = new List<Body>();
        for (int i = 0; i < Bodies; i++)
        {
            var box = PhysicsFixture.Box(scene, new Vector2(i * 3f, 0f), name: "Box " + i);
            box.AngularDamping = 0f;
            boxes.Add(box);
        }

        PhysicsFixture.Run(scene, 1);
        return (scene, boxes);
    }

    /// <summary>Each body's last ask before the step: its force and, for every other body, its turn.</summary>
    private static void Ask(Body box, int i)
    {
        box.AddForce(ForceOf(i));
        if (i % 2 == 0)
        {
            box.MoveRotation(TurnOf(i));
        }
    }

    private static void LeaveAndComeBack(Body box)
    {
        box.Object.SetActive(false);
        box.Object.SetActive(true);
    }

    /// <summary>Ways the asks of a step come in; each leaves every body's last ask as <see cref="Ask"/>'s, some asked more.</summary>
    public static TheoryData<string, Action<List<Body>>> Askings => new()
    {
        { "each body once", boxes => { for (int i = 0; i < boxes.Count; i++) { Ask(boxes[i], i); } } },
        { "in the reverse order", boxes => { for (int i = boxes.Count - 1; i >= 0; i--) { Ask(boxes[i], i); } } },
        {
            "a force in parts and a turn asked over",
            boxes =>
            {
                for (int i = 0; i < boxes.Count; i++)
                {
                    boxes[i].AddForce(ForceOf(i) * 0.25f);
                    boxes[i].MoveRotation(TurnOf(i) + 40f);
                    boxes[i].AddForce(ForceOf(i) * 0.75f);
                    if (i % 2 != 0)
                    {
                        boxes[i].MoveRotation(0f);
                    }
                }

                for (int i = 0; i < boxes.Count; i += 2)
                {
                    boxes[i].MoveRotation(TurnOf(i));
                }
            }
        },
        {
            "every third body asks, leaves the world and comes back, then asks again",
            boxes =>
            {
                for (int i = 0; i < boxes.Count; i++)
                {
                    boxes[i].AddForce(new Vector2(500f, -300f));
                    boxes[i].MoveRotation(170f);
                    if (i % 3 == 0)
                    {
                        LeaveAndComeBack(boxes[i]);
                    }
                }

                for (int i = 0; i < boxes.Count; i += 3)
                {
                    Ask(boxes[i], i);
                }

                for (int i = 0; i < boxes.Count; i++)
                {
                    if (i % 3 != 0)
                    {
                        boxes[i].AddForce(ForceOf(i) - new Vector2(500f, -300f));
                        boxes[i].MoveRotation(i % 2 == 0 ? TurnOf(i) : 0f);
                    }
                }
            }
        },
        {
            "bodies leave and come back over and over, asking each time",
            boxes =>
            {
                for (int round = 0; round < 30; round++)
                {
                    for (int i = round % 2; i < boxes.Count; i += 2)
                    {
                        boxes[i].AddForce(new Vector2(900f, 900f));
                        boxes[i].MoveRotation(90f);
                        LeaveAndComeBack(boxes[i]);
                    }
                }

                for (int i = 0; i < boxes.Count; i++)
                {
                    Ask(boxes[i], i);
                }
            }
        },
    };

    [Theory]
    [MemberData(nameof(Askings))]
    public void Every_body_gets_what_it_last_asked_for_the_step(string how, Action<List<Body>> ask)
    {
        var (scene, boxes) = Row();
        ask(boxes);
        PhysicsFixture.Run(scene, 1);

        for (int i = 0; i < boxes.Count; i++)
        {
            // One step of its own force on 1 kg; a turn lands on its angle and stops, no turn leaves it unturned.
            Assert.True(Vector2.Distance(ForceOf(i) * PhysicsFixture.Step, boxes[i].Velocity) < 1e-4f, $"{how}: box {i} moves at {boxes[i].Velocity}");
            Approx.Angle(i % 2 == 0 ? TurnOf(i) : 0f, boxes[i].Rotation);
            Assert.True(MathF.Abs(boxes[i].AngularVelocity) < 1e-3f, $"{how}: box {i} spins at {boxes[i].AngularVelocity}");
        }

        // What was asked lasts one step.
        var speeds = boxes.Select(b => b.Velocity).ToList();
        PhysicsFixture.Run(scene, 1);
        Assert.Equal(speeds, boxes.Select(b => b.Velocity));
    }
}
