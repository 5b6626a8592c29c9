/*
 * Builds one stack of boxes twice, so that the same simulation can be stepped through the engine's
 * scene objects and directly on the physics library. Both builders walk BoxCentres, which keeps
 * positions and creation order alike. Ground, size and mass are written out in each builder, so a
 * change to one must be repeated in the other.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Bench.Scenes;

/// <summary>A pyramid with a base of 20 unit boxes (210 in all) on a static ground, 500 steps.</summary>
internal sealed class PyramidBench : BenchScene
{
    private const int BaseCount = 20;
    private const float Spacing = 1.05f;

    public override string Name => "pyramid";

    public override int Steps => 500;

    private static IEnumerable<Vector2> BoxCentres()
    {
        for (int row = 0; row < BaseCount; row++)
        {
            int count = BaseCount - row;
            for (int i = 0; i < count; i++)
            {
                // Subtracting half the row's width centres it on x = 0: row 0 has 20 boxes
                // starting at -9.5 * 1.05 = -9.975, and row 19 has a single box at (0, 19.5).
                yield return new Vector2((i - (count - 1) * 0.5f) * Spacing, 0.5f + row);
            }
        }
    }

    public override IStepper BuildEngine()
    {
        var scene = new Scene(1);
        var ground = scene.CreateObject("Ground");
        // The ground is 1 high, so a centre at -0.5 puts its top at y = 0, where the lowest boxes,
        // centred at 0.5, rest.
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector2(100f, 1f);
        foreach (var c in BoxCentres())
        {
            var o = scene.CreateObject("Box");
            o.Position = new Vector3(c, 0f);
            o.AddComponent<Body>().Mass = 1f; // density 1 on a 1 x 1 box, as on the raw side
            o.AddComponent<BoxCollider>();
        }

        return new EngineStepper(scene);
    }

    public override IStepper? BuildRaw()
    {
        var world = RawSetup.NewWorld();
        RawSetup.StaticBox(world, 0f, -0.5f, 100f, 1f);
        foreach (var c in BoxCentres())
        {
            var b = RawSetup.Dynamic(world, c.X, c.Y);
            RawSetup.AddBox(b, 1f, 1f, default);
        }

        return new RawStepper(world);
    }
}
