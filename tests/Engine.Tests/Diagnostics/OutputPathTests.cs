/*
 * Checks OutputPath.Problem, which returns null when a file could be written at a path and
 * something other than null when it could not. The tests use real files and folders, and also
 * check that asking leaves the disk's files as they were.
 */
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Tests.Diagnostics;

public sealed class OutputPathTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each one gets its own folder,
    /// which Dispose removes with all its content.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("knockabout-output-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_new_file_in_a_missing_folder_is_writable_and_the_probe_leaves_no_file()
    {
        string path = Path.Combine(root, "deep", "shot.png");

        Assert.Null(OutputPath.Problem(path));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void An_existing_file_is_writable_and_keeps_its_content()
    {
        string path = Path.Combine(root, "scene.json");
        File.WriteAllText(path, "kept");

        Assert.Null(OutputPath.Problem(path));
        Assert.Equal("kept", File.ReadAllText(path));
    }

    public static TheoryData<string> Unwritable => new()
    {
        "folder",          // the target is a folder
        "file.txt/x.png",  // a file stands where a folder must be
        "",
        "   ",
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void Targets_that_cannot_be_written_are_named(string relative)
    {
        Directory.CreateDirectory(Path.Combine(root, "folder"));
        File.WriteAllText(Path.Combine(root, "file.txt"), "x");
        // Blank targets are passed on unchanged: joined to the root, an empty one would become the
        // root folder and repeat the folder case.
        string path = string.IsNullOrWhiteSpace(relative) ? relative : Path.Combine(root, relative);

        Assert.NotNull(OutputPath.Problem(path));
    }

    [Fact]
    public void A_read_only_place_is_refused()
    {
        // /proc refuses new files even to root, where permission bits would not.
        if (!Directory.Exists("/proc/self"))
        {
            // Without /proc there is nothing to try, so the test passes without checking anything.
            return;
        }

        Assert.NotNull(OutputPath.Problem("/proc/self/knockabout.png"));
    }
}
