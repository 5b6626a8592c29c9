using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Monkey;

/// <summary>The soak reaches the weapons: blades spawned from their page, explosives armed and set off, gyroscopes locked.</summary>
public sealed class MonkeyWeaponTests
{
    [Fact]
    public void The_soak_spawns_arms_and_sets_off_the_weapons_without_a_fault()
    {
        // Random play reaches every one of these within a few short games, each of which must pass
        // its soak; more than one seed keeps the test from resting on one seed's luck as later
        // subsystems add actions and shift every seed's game.
        bool blade = false, armed = false, exploded = false, locked = false;
        for (int seed = 1; seed <= 16 && !(blade && armed && exploded && locked); seed++)
        {
            var run = new MonkeyRun(seed);
            for (int i = 0; i < 4000; i++)
            {
                run.Frames(1);
                blade |= run.Scene.FindFirst<BladeScript>() is not null;
                armed |= run.Scene.FindAll<Detonator>().Any(d => d.IsArmed);
                exploded |= run.Scene.Find("Explosion(Clone)") is not null;
                locked |= run.Scene.FindAll<Gyro>().Any(g => g.IsLocked);
            }

            var report = run.Soak.Report();
            Assert.True(report.Passed, $"seed {seed}: {report.ToLine()}");
        }

        Assert.True(blade && armed && exploded && locked, $"blade {blade}, armed {armed}, exploded {exploded}, locked {locked}");
    }
}
