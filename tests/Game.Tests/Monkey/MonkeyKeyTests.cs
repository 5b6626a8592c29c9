/*
 * Scans the game's source text for key names and fails, listing them, when
 * MonkeyActions.DesktopKeys lacks any.
 */
using System.Text.RegularExpressions;
using Knockabout.Game.Monkey;

namespace Knockabout.Game.Tests.Monkey;

/// <summary>A key the game starts to read joins the monkey's keys, or random play would rarely press it.</summary>
public sealed partial class MonkeyKeyTests
{
    /// <summary>
    /// Captures the name after the dot, so Key.Space yields Space; being textual, it also counts
    /// names in comments.
    /// </summary>
    [GeneratedRegex(@"\bKey\.([A-Z][A-Za-z0-9]*)\b")]
    private static partial Regex KeyUse();

    [Fact]
    public void The_monkey_taps_every_key_the_game_reads()
    {
        string? root = AppContext.BaseDirectory;
        // Climbs from the test binaries to the folder holding the solution file; running out of
        // parents leaves null, which the assertion below reports.
        while (root is not null && !File.Exists(Path.Combine(root, "Knockabout.slnx")))
        {
            root = Path.GetDirectoryName(root);
        }

        Assert.NotNull(root);
        // The Monkey folder is left out, so the monkey's own key list does not count as the game
        // reading keys.
        var read = Directory.EnumerateFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}Monkey{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => KeyUse().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(read);
        var missing = read.Where(k => !MonkeyActions.DesktopKeys.Select(d => d.ToString()).Contains(k)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "add to MonkeyActions.DesktopKeys: " + string.Join(", ", missing));
    }
}
