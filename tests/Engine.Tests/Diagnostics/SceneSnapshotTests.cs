/*
 * Checks the two outputs of SceneSnapshot: the JSON meant for reading and the hash used to compare
 * replays. Each test builds a new SnapshotFixture, changes it if needed, and reads the JSON by
 * property name or hashes its scene. The two cover different content: private fields, inactive
 * objects, animator parameters and widget values appear in the JSON but must not move the hash.
 */
using System.Numerics;
using System.Text.Json;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Diagnostics.Support;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.Diagnostics;

/// <summary>
/// The readable snapshot carries everything a tester reads (time, objects active and inactive,
/// camera, joints, widgets, animators, private fields), and the replay hash moves exactly when the
/// replay content does.
/// </summary>
public sealed class SceneSnapshotTests
{
    /// <summary>An element's JSON on one line, without the snapshot's indentation.</summary>
    private static string Compact(JsonElement e) => JsonSerializer.Serialize(e);

    /// <summary>
    /// Single throws when no element or more than one matches, so each lookup also checks that the
    /// name is there once. Every element must have the key, since GetProperty throws when it is
    /// missing.
    /// </summary>
    private static JsonElement Named(JsonElement array, string key, string value) =>
        array.EnumerateArray().Single(e => e.GetProperty(key).GetString() == value);

    [Fact]
    public void The_snapshot_lists_inactive_objects_apart_and_writes_each_kind_of_field()
    {
        var json = new SnapshotFixture().Json();
        Assert.Equal(SceneSnapshot.FormatVersion, json.GetProperty("format").GetInt32());
        var objects = json.GetProperty("objects");
        Assert.DoesNotContain(objects.EnumerateArray(), o => o.GetProperty("name").GetString() == "Hidden");
        var hidden = Named(json.GetProperty("inactiveObjects"), "name", "Hidden");
        Assert.Equal(7f, hidden.GetProperty("behaviours")[0].GetProperty("fields").GetProperty("speed").GetSingle());

        var a = Named(objects, "name", "A");
        // Finds the probe by type name, so its place among A's behaviours does not matter here.
        var probe = a.GetProperty("behaviours").EnumerateArray().Single(b => b.GetProperty("type").GetString() == nameof(SnapshotProbe));
        var fields = probe.GetProperty("fields");
        Assert.Equal("[1,0.5,0.25,1]", Compact(fields.GetProperty("tint")));
        Assert.Equal("[10,20,30,40]", Compact(fields.GetProperty("mark")));
        // A reference to another object is written as that object's name, which keeps the output
        // flat and free of cycles.
        Assert.Equal("B", fields.GetProperty("target").GetString());
        Assert.Equal("[[1,2]]", Compact(fields.GetProperty("points")));
        // A dictionary is written as its type name only, so its entries cannot be read from the
        // snapshot.
        Assert.Equal("Dictionary<String, Int32>", fields.GetProperty("counts").GetString());
        // Private fields have a group of their own, which keeps them apart from the public ones
        // that count towards the hash.
        Assert.Equal(0, probe.GetProperty("privateFields").GetProperty("hits").GetInt32());

        var animator = a.GetProperty("animators")[0];
        Assert.Equal(2f, animator.GetProperty("floats").GetProperty("Speed").GetSingle());
        Assert.True(animator.GetProperty("bools").GetProperty("Dead").GetBoolean());
    }

    [Fact]
    public void The_snapshot_writes_the_camera_the_joints_and_the_widgets()
    {
        var json = new SnapshotFixture().Json();
        var camera = json.GetProperty("camera");
        Assert.Equal("[1,2,-10]", Compact(camera.GetProperty("position")));
        Assert.Equal(3f, camera.GetProperty("orthographicSize").GetSingle());

        // Single also checks that the fixture's one joint is written once, not once for each of
        // the two bodies it connects.
        var hinge = json.GetProperty("joints").EnumerateArray().Single();
        Assert.Equal("HingeJoint", hinge.GetProperty("kind").GetString());
        Assert.Equal("B", hinge.GetProperty("body").GetString());
        Assert.Equal("A", hinge.GetProperty("connected").GetString());
        Assert.Equal("[-1,0]", Compact(hinge.GetProperty("anchor")));
        var limits = hinge.GetProperty("limits");
        Assert.True(limits.GetProperty("enabled").GetBoolean());
        Assert.Equal(-30f, limits.GetProperty("lower").GetSingle());
        Assert.Equal(45f, limits.GetProperty("upper").GetSingle());
        Assert.Equal(500f, hinge.GetProperty("breakForce").GetSingle());
        Assert.False(hinge.GetProperty("enableCollision").GetBoolean());
        Assert.True(hinge.GetProperty("enabled").GetBoolean());

        var widgets = json.GetProperty("widgets");
        // Widgets are found by their path below the canvas, and each kind writes its state under
        // its own key: value, isOn or text.
        Assert.Equal(0.25f, Named(widgets, "path", "Canvas/Level").GetProperty("value").GetSingle());
        Assert.True(Named(widgets, "path", "Canvas/Switch").GetProperty("isOn").GetBoolean());
        Assert.Equal("hello", Named(widgets, "path", "Canvas/Caption").GetProperty("text").GetString());
    }

    [Fact]
    public void A_value_that_is_not_finite_is_written_as_its_name_not_as_zero()
    {
        var f = new SnapshotFixture();
        // JSON has no number for NaN or infinity, so these values must become strings; writing 0
        // would hide the fault a tester is looking for.
        f.Probe.speed = float.NaN;
        f.Probe.points[0] = new Vector2(float.PositiveInfinity, 0f);
        // Takes the first behaviour, so it relies on the probe being first on A.
        var fields = Named(f.Json().GetProperty("objects"), "name", "A").GetProperty("behaviours")[0].GetProperty("fields");
        Assert.Equal("NaN", fields.GetProperty("speed").GetString());
        // Only the component that is not finite turns into a string; the 0 beside it stays a
        // number.
        Assert.Equal("[[\"Infinity\",0]]", Compact(fields.GetProperty("points")));
    }

    /// <summary>
    /// Each row holds a label, a change to the fixture and whether the hash must move. The float
    /// step goes from 0 to the smallest positive float, about 1.4e-45, so a hash that rounded
    /// positions would miss it. A new kind of replay content needs a row with true here.
    /// </summary>
    public static TheoryData<string, Action<SnapshotFixture>, bool> Changes => new()
    {
        { "nothing", _ => { }, false },
        { "a body one float step to the right", f => f.A.Object.LocalPosition = f.A.Object.LocalPosition with { X = MathF.BitIncrement(0f) }, true },
        { "a public field", f => f.Probe.speed = 1.75f, true },
        { "a public field to NaN", f => f.Probe.speed = float.NaN, true },
        { "an object's name", f => f.B.Object.Name = "C", true },
        { "a body's velocity", f => f.B.Velocity = new Vector2(0f, 1f), true },
        { "a private field", f => f.Probe.Hit(), false },
        { "an inactive object's field", f => f.Hidden.GetComponent<SnapshotProbe>()!.speed = 9f, false },
        { "an animator parameter", f => f.Animator.SetFloat("Speed", 5f), false },
        { "a widget's value", f => f.Slider.Value = 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_replay_hash_changes_with_the_replay_content_only(string change, Action<SnapshotFixture> apply, bool changes)
    {
        var f = new SnapshotFixture();
        ulong before = SceneSnapshot.StateHash(f.Scene);
        // A second fixture built the same way must give the same hash, so the hash cannot depend
        // on object identity or on earlier scenes.
        Assert.Equal(before, SceneSnapshot.StateHash(new SnapshotFixture().Scene));
        apply(f);
        // Comparing the two booleans lets one assertion cover both directions: a hash that should
        // move and one that should stay. The label is the failure message, as the action itself
        // says little in a test report.
        Assert.True((SceneSnapshot.StateHash(f.Scene) != before) == changes, change);
    }
}
