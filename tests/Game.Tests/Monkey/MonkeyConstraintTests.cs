using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Game.Constraints;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Monkey;

/// <summary>
/// The soak reaches the constraint tool: every kind is chosen and released, every constraint is
/// built, to bodies and to the world, handles are removed, and a breakable joint gives way.
/// </summary>
public sealed class MonkeyConstraintTests
{
    [Fact]
    public void The_soak_uses_every_constraint_kind_without_a_fault()
    {
        // Random play reaches all of these within a few short games, each of which must pass its
        // soak; more than one seed keeps the test from resting on one seed's luck as later
        // subsystems add actions and shift every seed's game.
        var released = new HashSet<int>();
        var built = new HashSet<string>();
        bool toWorld = false, toBody = false, handleRemoved = false, broken = false;
        bool Done() => released.Count == ConstraintKinds.Count && built.Count == 9 && toWorld && toBody && handleRemoved && broken;
        for (int seed = 1; seed <= 8 && !Done(); seed++)
        {
            var run = new MonkeyRun(seed);
            var tool = run.Scene.FindFirst<ConstraintController>()!;
            var shownHandles = new List<SceneObject>();
            for (int i = 0; i < 4000; i++)
            {
                run.Frames(1);
                var input = run.Scene.Input;
                if (input.TouchCount == 1 && input.GetTouch(0).Phase == TouchPhase.Ended)
                {
                    released.Add(tool.selectedID);
                }

                // A handle shown last frame that is gone now while its constraint object still stands: removed by hand.
                handleRemoved |= shownHandles.Any(h => !SceneObject.Exists(h) && h.Parent is { } c && SceneObject.Exists(c));
                shownHandles.Clear();
                foreach (var remover in run.Scene.FindAll<ConstraintRemover>())
                {
                    built.Add(remover.Object.Name);
                    var joint = (Joint?)remover.distanceJoint ?? (Joint?)remover.fixedJoint ?? (Joint?)remover.springJoint ?? remover.hingeJoint;
                    if (joint?.ConnectedBody is { } other)
                    {
                        toWorld |= other.Object.Name == ObjectNames.WorldAnchor;
                        toBody |= other.Object.Name != ObjectNames.WorldAnchor;
                    }

                    broken |= joint is { IsBroken: true };
                    shownHandles.AddRange(remover.Object.Children.Where(c => c.Tag == Tags.Constraint && c.ActiveInHierarchy));
                }
            }

            var report = run.Soak.Report();
            Assert.True(report.Passed, $"seed {seed}: {report.ToLine()}");
        }

        var missing = Enumerable.Range(0, ConstraintKinds.Count).Where(k => !released.Contains(k)).ToList();
        Assert.True(Done(),
            $"kinds never released {string.Join(",", missing)}; built {string.Join(",", built)}; world {toWorld} body {toBody} handle removed {handleRemoved} broken {broken}");
    }
}
