using Knockabout.Bench;
using Knockabout.Bench.Scenes;

// Usage: bench [all|SCENE] [--parity]. The scene table: add a scene here and it joins "all" and
// becomes selectable by name. --parity checks that both sides of each scene agree instead of timing.
BenchScene[] scenes =
[
    new PyramidBench(),
    new RagdollBench(),
    new HumansBench(),
    new FirefightBench(),
    new ExplosionBench(),
    new RopesBench(),
];

string pick = args.Length > 0 ? args[0] : "all";
bool parity = args.Contains("--parity");
var chosen = pick == "all" ? scenes : scenes.Where(s => s.Name == pick).ToArray();
if (chosen.Length == 0)
{
    Console.Error.WriteLine($"unknown scene '{pick}'; known: all, {string.Join(", ", scenes.Select(s => s.Name))}");
    return 2;
}

foreach (var scene in chosen)
{
    Console.WriteLine(parity ? ParityCheck.Run(scene) : scene switch
    {
        HumansBench humans => humans.Measure(),
        FirefightBench firefight => firefight.Measure(),
        ExplosionBench explosion => explosion.Measure(),
        RopesBench ropes => ropes.Measure(),
        _ => BenchRunner.Run(scene),
    });
}

return 0;
