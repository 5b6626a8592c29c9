using Knockabout.Bench;
using Knockabout.Bench.Scenes;

// Usage: bench [all|SCENE] [--parity]; `crowd N` measures one crowd size, `crowd` alone 100, 200 and 400
// (--trace adds a line per second of game time; --hold S keeps each settled scene running S more seconds of
// wall time, untimed, for a profiler to attach to). `humans --phases` prints each timed run's own and library
// milliseconds per phase (creation, landing, standing). The scene table: add a scene here and it joins "all" and
// becomes selectable by name. --parity checks that both sides of each scene agree instead of timing.
BenchScene[] scenes =
[
    new PyramidBench(),
    new RagdollBench(),
    new HumansBench(),
    new FirefightBench(),
    new ExplosionBench(),
    new CrowdBench(),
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
    if (scene is CrowdBench && !parity)
    {
        int[] sizes = CrowdBench.DefaultSizes;
        if (pick == "crowd" && args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal))
        {
            if (!int.TryParse(args[1], out int n) || n < 1 || n > 5000)
            {
                Console.Error.WriteLine($"crowd: the size must be a whole number from 1 to 5000, not '{args[1]}'");
                return 2;
            }

            sizes = [n];
        }

        int hold = Array.IndexOf(args, "--hold");
        double holdSeconds = hold >= 0 && hold + 1 < args.Length && double.TryParse(args[hold + 1], System.Globalization.CultureInfo.InvariantCulture, out double h) ? Math.Clamp(h, 0, 3600) : 0;
        foreach (string line in CrowdBench.Measure(sizes, args.Contains("--trace"), holdSeconds))
        {
            Console.WriteLine(line);
        }

        continue;
    }

    Console.WriteLine(parity ? ParityCheck.Run(scene) : scene switch
    {
        HumansBench humans => humans.Measure(args.Contains("--phases")),
        FirefightBench firefight => firefight.Measure(),
        ExplosionBench explosion => explosion.Measure(),
        RopesBench ropes => ropes.Measure(),
        _ => BenchRunner.Run(scene),
    });
}

return 0;
