using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Monkey;

/// <summary>The soak reaches the weapons: blades spawned from their page, explosives armed and set off, gyroscopes locked.</summary>
public sealed class MonkeyWeaponTests
{
    [Fact]
    public void The_soak_spawns_arms_and_sets_off_the_weapons_without_a_fault()
    {
        // A seed whose game reaches every one of these within its frames.
        var run = new MonkeyRun(28);
        bool blade = false, armed = false, exploded = false, locked = false;
        for (int i = 0; i < 4000; i++)
        {
            run.Frames(1);
            blade |= run.Scene.FindFirst<BladeScript>() is not null;
            armed |= run.Scene.FindAll<Detonator>().Any(d => d.IsArmed);
            exploded |= run.Scene.Find("Explosion(Clone)") is not null;
            locked |= run.Scene.FindAll<Gyro>().Any(g => g.IsLocked);
        }

        var report = run.Soak.Report();
        Assert.True(report.Passed, report.ToLine());
        Assert.True(blade && armed && exploded && locked, $"blade {blade}, armed {armed}, exploded {exploded}, locked {locked}");
    }
}
