/*
 * Checks the text format for recorded input: parsing it into events, writing it back, playing it
 * and reporting bad lines. InputScript.Parse turns text into events, and ScriptedInputSource plays
 * them into a RawInput, or into a scene that uses it as its source. Some tests call Read with a
 * frame number of their own choosing, while the replay test steps two scenes side by side. Sample
 * serves both the parsing test and the replay test, so a change to it must also be made in the
 * hand-written actions there.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// A leading + counts from the line before, so "+1" after frame 2 means frame 3. The # notes
    /// are part of the string, which means the parser has to skip them.
    /// </summary>
    private const string Sample = """
        # A drag with a second finger, a wheel notch and a key tap.
        1 mouse 100 100
        2 left down            # finger 0 begins at 100,100
        +1 mouse 140 100 over 4
        8 right down
        9 mouse 200 100
        10 right up
        12 left up 210 90
        13 wheel -1.5
        14 key tap Space
        15 key down leftshift
        16 key up LeftShift
        17 middle down 5 5
        18 middle up
        20 touch down 3 10 20
        21 touch move 3 40 20 over 3
        25 touch up 3 50 20
        26 touch down 4 1 1
        27 touch cancel 4
        30 click 5 6
        """;

    [Fact]
    public void A_script_parses_keeps_each_glide_as_one_event_and_writes_back_to_the_same_events()
    {
        var script = InputScript.Parse(Sample);
        // Events are compared rather than text, since the written form need not keep comments,
        // spacing or relative frame numbers.
        var again = InputScript.Parse(script.ToText());
        Assert.Equal(script.Events, again.Events);

        var glide = Assert.Single(script.Events, e => e.Kind == InputEventKind.MouseGlide);
        // The glide runs over frames 3 to 6 and covers 40 units from x = 100, so it moves 10 a
        // frame and reaches its target in its last frame.
        Assert.Equal([110f, 120f, 130f, 140f], Enumerable.Range(3, 4).Select(f => glide.GlideAt(f).X));
        // The last line is a click at frame 30, whose release falls in frame 31.
        Assert.Equal(31, script.LastFrame);
        // The script spells this key "leftshift", so the match also shows that key names ignore
        // case.
        Assert.Contains(new InputEvent(15, InputEventKind.KeyDown, Key: Key.LeftShift), script.Events);
        Assert.Contains(new InputEvent(18, InputEventKind.MiddleUp), script.Events);
    }

    [Fact]
    public void A_later_line_stops_a_glide_in_progress_and_the_next_glide_starts_where_it_stopped()
    {
        var script = InputScript.Parse("""
            1 mouse 100 0 over 10
            4 mouse 0 50
            5 touch down 0 0 0
            5 touch move 0 100 0 over 10
            7 touch up 0
            8 mouse 200 0 over 10
            10 mouse 0 0 over 2   # from where the cut glide stood in frame 9
            """);
        var mouse = new ScriptedInputSource(script);
        var raw = new RawInput();
        float[] xs = new float[11];
        for (int f = 1; f <= 11; f++)
        {
            // The source is read directly with a frame number, in order, into one RawInput that
            // carries the mouse position from frame to frame.
            mouse.Read(f, raw);
            xs[f - 1] = raw.MousePosition.X;
        }

        // The first glide gains 10 a frame until frame 4 sets x to 0. The one at frame 8 aims for
        // 200 and gains 20 a frame, reaching 40 in frame 9. The last starts from that 40 and needs
        // two frames to get to 0.
        Assert.Equal([10f, 20f, 30f, 0f, 0f, 0f, 0f, 20f, 40f, 20f, 0f], xs);
        var touch = Assert.Single(script.Events, e => e.Kind == InputEventKind.TouchGlide);
        // Ten frames from frame 5 would run to frame 14, but the finger goes up at 7 and the glide
        // is cut there.
        Assert.Equal(7, touch.Until);
        Assert.True(mouse.Finished);
        // A cut glide must also survive being written out and parsed again.
        Assert.Equal(script.Events, InputScript.Parse(script.ToText()).Events);
    }

    [Fact]
    public void A_glide_of_a_million_frames_is_one_event_and_is_computed_when_it_plays()
    {
        var script = InputScript.Parse("1 mouse 0 0\n2 mouse 1000 0 over 1000000");
        Assert.Equal(2, script.Events.Count);
        // A glide counts its starting frame, so a million frames from frame 2 end at 2 + 1,000,000
        // - 1.
        Assert.Equal(1_000_001, script.LastFrame);

        var source = new ScriptedInputSource(script);
        var raw = new RawInput();
        source.Read(1, raw);
        // By frame 500,001 half of the million steps have been played, which puts x at 500 of
        // 1000.
        source.Read(500_001, raw);   // a replay joined late still finds the glide's place
        Assert.Equal(500f, raw.MousePosition.X, 3);
        Assert.False(source.Finished);
        source.Read(1_000_001, raw);
        Assert.Equal(1000f, raw.MousePosition.X);
        Assert.True(source.Finished);
    }

    /// <summary>
    /// Blank and comment lines count towards the line number, as the first two rows show. Other
    /// rows cover rules that depend on earlier lines: frames may not go backwards, a finger must be
    /// down to move and can't go down twice. Positions must lie within -100000 to 100000, so
    /// 100000.5 fails.
    /// </summary>
    [Theory]
    [InlineData("1 left down\n\n3 jump", 3, "unknown command 'jump'")]
    [InlineData("# c\n2 mouse 10", 2, "missing a y position")]
    [InlineData("5 left down\n4 left up", 2, "comes before")]
    [InlineData("x left down", 1, "frame number")]
    [InlineData("1 key down Banana", 1, "unknown key 'Banana'")]
    [InlineData("1 touch move 2 5 5", 1, "finger 2 is not down")]
    [InlineData("1 touch down 2 5 5\n2 touch down 2 6 6", 2, "already down")]
    [InlineData("1 wheel NaN", 1, "finite number")]
    [InlineData("1 mouse 1 2 over 0", 1, "'over' needs")]
    [InlineData("1 left down 1 2 3", 1, "unexpected '3'")]
    [InlineData("1 right sideways", 1, "expected down or up")]
    [InlineData("1 mouse 100000.5 0", 1, "x position 100000.5 lies outside -100000 to 100000")]
    [InlineData("1 mouse 0 0\n2 touch down 0 5 -2e9", 2, "y position")]
    [InlineData("1 click 1e6 0", 1, "outside")]
    [InlineData("1 left down 0 -100001", 1, "outside")]
    public void A_bad_line_is_reported_with_its_line_number(string text, int line, string problem)
    {
        var e = Assert.Throws<ScriptParseException>(() => InputScript.Parse(text));
        Assert.Equal(line, e.Line);
        // The line number is checked both as a property and as the start of the message, while the
        // problem text may stand anywhere in the rest.
        Assert.StartsWith($"line {line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    public static TheoryData<string, string> Quoted => new()
    {
        { "1 " + new string('j', 500), "'" + new string('j', 40) + "...'" },
        { "1 ju\u001Bmp", @"'ju\x1Bmp'" },
        { "1 key down Ba\u200Bnana", @"'Ba\u200Bnana'" },
        { "1 key down back\\slash", @"'back\\slash'" },
    };

    [Theory]
    [MemberData(nameof(Quoted))]
    public void An_error_quotes_at_most_forty_characters_of_the_token_with_unprintable_ones_escaped(string text, string quoted)
    {
        var e = Assert.Throws<ScriptParseException>(() => InputScript.Parse(text));
        Assert.Contains(quoted, e.Message);
    }

    [Fact]
    public void Bytes_of_a_script_file_that_are_not_text_are_shown_escaped()
    {
        string path = Path.GetTempFileName();
        try
        {
            // Neither byte is valid UTF-8 here: 0xFF never occurs in it, and 0xC3 needs a
            // following byte. Decoding with replacement characters would lose their values, which
            // the message has to show.
            File.WriteAllBytes(path, [.. "1 mouse 1 2\n2 jump"u8, 0xFF, 0xC3]);
            var e = Assert.Throws<ScriptParseException>(() => InputScript.FromFile(path));
            Assert.Equal("line 2: unknown command 'jump\\xFF\\xC3' (expected mouse, left, right, middle, click, wheel, key or touch)", e.Message);
        }
        finally
        {
            // Runs when an assertion fails too, so no temporary file is left behind.
            File.Delete(path);
        }
    }

    [Fact]
    public void Replay_gives_the_same_frames_as_setting_the_state_by_hand()
    {
        // Both scenes start empty and get the same frame times, so a difference can only come from
        // their input. The hand-made side spells out what the script shortens: a glide is one move
        // per frame, and the click at 30 is a press there and a release at 31.
        var scripted = new Scene { InputSource = ScriptedInputSource.Parse(Sample) };
        var manual = new ManualInputSource();
        var byHand = new Scene { InputSource = manual };

        // The same inputs, applied by hand frame by frame.
        var actions = new Dictionary<int, Action>
        {
            [1] = () => manual.MoveMouse(100, 100),
            [2] = () => manual.LeftButton = true,
            [3] = () => manual.MoveMouse(110, 100),
            [4] = () => manual.MoveMouse(120, 100),
            [5] = () => manual.MoveMouse(130, 100),
            [6] = () => manual.MoveMouse(140, 100),
            [8] = () => manual.RightButton = true,
            [9] = () => manual.MoveMouse(200, 100),
            [10] = () => manual.RightButton = false,
            [12] = () => manual.ButtonUp(0, new Vector2(210, 90)),
            [13] = () => manual.Scroll(-1.5f),
            [14] = () => manual.KeyTap(Key.Space),
            [15] = () => manual.KeyDown(Key.LeftShift),
            [16] = () => manual.KeyUp(Key.LeftShift),
            [17] = () => manual.ButtonDown(2, new Vector2(5, 5)),
            [18] = () => manual.ButtonUp(2),
            [20] = () => manual.TouchDown(3, new Vector2(10, 20)),
            [21] = () => manual.TouchMove(3, new Vector2(20, 20)),
            [22] = () => manual.TouchMove(3, new Vector2(30, 20)),
            [23] = () => manual.TouchMove(3, new Vector2(40, 20)),
            [25] = () => manual.TouchUp(3, new Vector2(50, 20)),
            [26] = () => manual.TouchDown(4, new Vector2(1, 1)),
            [27] = () => manual.TouchCancel(4),
            [30] = () => manual.ButtonDown(0, new Vector2(5, 6)),
            [31] = () => manual.LeftButton = false,
        };

        // The loop runs past frame 31, the script's last, to compare the frames in which the final
        // finger ends and the list empties.
        for (int frame = 1; frame <= 34; frame++)
        {
            // Frames without an action still run in both scenes, since held fingers turn
            // stationary and the wheel falls back to zero in them.
            if (actions.TryGetValue(frame, out var act))
            {
                act();
            }

            scripted.Frame(1f / 60f);
            byHand.Frame(1f / 60f);
            Assert.True(Describe(byHand.Input) == Describe(scripted.Input), $"frame {frame}: {Describe(byHand.Input)} vs {Describe(scripted.Input)}");
        }

        Assert.True(((ScriptedInputSource)scripted.InputSource!).Finished);
    }

    /// <summary>
    /// Lists just the state that Sample uses. A new key or axis in Sample must be added here too,
    /// or a difference in it would go unnoticed.
    /// </summary>
    private static string Describe(InputState s) =>
        $"{TouchListFormat.Of(s)} | {s.MousePosition} {s.GetMouseButton(0)} {s.GetMouseButton(1)} {s.GetMouseButton(2)} " +
        $"{s.GetAxis("Mouse ScrollWheel")} {s.GetKey(Key.Space)} {s.GetKey(Key.LeftShift)}";
}
