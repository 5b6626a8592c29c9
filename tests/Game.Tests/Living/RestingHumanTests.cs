using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Living;

/// <summary>
/// Humans standing asleep let their frame steps rest (the head's look, the feet's speed fed to
/// the animator) until a body of theirs wakes: whatever wakes it, before their turns in a frame
/// or after them, they live frame for frame as they do when nothing may rest.
/// </summary>
public class RestingHumanTests
{
    private const int Frames = 520;

    /// <summary>Frame by which every human stands asleep.</summary>
    private const int Asleep = 240;

    [Fact]
    public void Humans_at_rest_live_frame_for_frame_as_when_nothing_may_rest()
    {
        var rested = Trace(restsAllowed: true, out bool sleptRested);
        var unrested = Trace(restsAllowed: false, out bool sleptUnrested);
        Assert.True(sleptRested && sleptUnrested, "the humans should stand asleep before the first poke");

        int first = Enumerable.Range(0, Frames).FirstOrDefault(f => rested[f] != unrested[f], -1);
        Assert.True(first < 0, $"the runs part at frame {first}");
    }

    /// <summary>
    /// One hash per frame of every body's motion, every limb's life and every animator's speed:
    /// three humans stand and fall asleep, then pokes wake them one body at a time, from a
    /// behaviour whose turn comes before theirs and from one whose turn comes after.
    /// </summary>
    private static List<ulong> Trace(bool restsAllowed, out bool allAsleep)
    {
        var rig = new HumanScene();
        rig.Scene.FrameRestsAllowed = restsAllowed;
        var before = rig.Scene.CreateObject("Poker before").AddComponent<Poker>();
        var humans = new[] { rig.Spawn(-2f), rig.Spawn(0f, mirrored: true), rig.Spawn(2f, variant: 1) };
        var after = rig.Scene.CreateObject("Poker after").AddComponent<Poker>();
        before.Pokes =
        [
            (Asleep, () => HumanScene.BodyOf(humans[0], "Hand Front").AddImpulse(new Vector2(0f, 0.4f))),
            (Asleep + 120, () => HumanScene.BodyOf(humans[2], "Head").Velocity = new Vector2(0.3f, 0f)),
        ];
        after.Pokes =
        [
            (Asleep + 60, () => HumanScene.BodyOf(humans[1], "Foot Back").AddImpulse(new Vector2(0.3f, 0f))),
            (Asleep + 180, () => HumanScene.Life(humans[0], "Chest").Hit(HumanScene.Limb(humans[0], "Chest").Position, 5f, Quaternion.Identity)),
        ];

        var hashes = new List<ulong>();
        allAsleep = false;
        for (int f = 0; f < Frames; f++)
        {
            if (f == Asleep)
            {
                allAsleep = humans.All(h => h.GetComponentsInChildren<Body>().All(b => !b.IsAwake));
            }

            rig.Scene.Frame(1f / 60f);
            hashes.Add(StateHash(rig.Scene));
        }

        return hashes;
    }

    private static ulong StateHash(Scene scene)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float v)
        {
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;
        }

        foreach (var o in scene.LiveObjects)
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case Body b:
                        Mix(b.Position.X);
                        Mix(b.Position.Y);
                        Mix(b.Rotation);
                        Mix(b.Velocity.X);
                        Mix(b.Velocity.Y);
                        Mix(b.AngularVelocity);
                        Mix(b.IsAwake ? 1f : 0f);
                        break;
                    case HumanController l:
                        Mix(l.health);
                        Mix(l.blood);
                        Mix(l.integrity);
                        Mix(l.restRotation);
                        Mix(l.WoundCount);
                        break;
                    case Animator a:
                        Mix(a.GetFloat(AnimatorParameters.Velocity));
                        break;
                }
            }
        }

        return h;
    }

    private sealed class Poker : Behaviour
    {
        public (int Frame, Action Poke)[] Pokes = [];
        private int frame;

        protected override void OnFrame()
        {
            foreach (var (at, poke) in Pokes)
            {
                if (at == frame)
                {
                    poke();
                }
            }

            frame++;
        }
    }
}
