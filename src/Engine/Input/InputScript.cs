using System.Globalization;
using System.Numerics;
using System.Text;

namespace Knockabout.Engine.Input;

/// <summary>
/// A parsed input script: timed events sorted by frame (lines of the same frame keep their order).
/// The text format (see docs/scripted-input.md) has one event per line, <c>FRAME COMMAND ARGS</c>;
/// FRAME is a frame number (the scene's first frame is 1) or <c>+N</c>, N frames after the previous
/// line. Commands: <c>mouse X Y [over N]</c>, <c>left|right|middle down|up [X Y]</c>, <c>click X Y</c>,
/// <c>wheel NOTCHES</c>, <c>key down|up|tap NAME</c>, <c>touch down ID X Y</c>,
/// <c>touch move ID X Y [over N]</c>, <c>touch up ID [X Y]</c>, <c>touch cancel ID</c>. Positions are
/// screen pixels with the origin at the lower left. <c>#</c> starts a comment. Glides (<c>over N</c>)
/// are expanded when parsed into one move per frame, from the position the earlier lines left to the
/// target, arriving in the N-th frame; a later line that places the mouse (or the same finger)
/// stops a glide still running from that line's frame on. Immutable once parsed; <see cref="ToText"/> writes a script that
/// parses back to the same events.
/// </summary>
public sealed class InputScript
{
    private readonly List<InputEvent> events;

    public InputScript(IEnumerable<InputEvent> events)
    {
        this.events = [.. events];
        // Stable: events of one frame keep the order they were given in.
        var ordered = this.events.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToList();
        this.events = ordered;
    }

    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>The frame of the last event (0 for an empty script).</summary>
    public long LastFrame => events.Count == 0 ? 0 : events[^1].Frame;

    public static InputScript FromFile(string path) => Parse(File.ReadAllText(path));

    /// <summary>Parses script text; a bad line throws <see cref="ScriptParseException"/> naming its line number.</summary>
    public static InputScript Parse(string text)
    {
        var parser = new Parser();
        var lines = (text ?? "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            parser.Line(i + 1, lines[i]);
        }

        return new InputScript(parser.Events);
    }

    /// <summary>The events as script text, one per line with absolute frame numbers.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        foreach (var e in events)
        {
            sb.Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
            sb.Append(e.Kind switch
            {
                InputEventKind.MouseMove => $"mouse {N(e.Position.X)} {N(e.Position.Y)}",
                InputEventKind.LeftDown => "left down",
                InputEventKind.LeftUp => "left up",
                InputEventKind.RightDown => "right down",
                InputEventKind.RightUp => "right up",
                InputEventKind.MiddleDown => "middle down",
                InputEventKind.MiddleUp => "middle up",
                InputEventKind.Wheel => $"wheel {N(e.Amount)}",
                InputEventKind.KeyDown => $"key down {e.Key}",
                InputEventKind.KeyUp => $"key up {e.Key}",
                InputEventKind.KeyTap => $"key tap {e.Key}",
                InputEventKind.TouchDown => $"touch down {e.FingerId} {N(e.Position.X)} {N(e.Position.Y)}",
                InputEventKind.TouchMove => $"touch move {e.FingerId} {N(e.Position.X)} {N(e.Position.Y)}",
                InputEventKind.TouchUp => $"touch up {e.FingerId}",
                InputEventKind.TouchCancel => $"touch cancel {e.FingerId}",
                _ => $"# unknown event {e.Kind}",
            });
            sb.Append('\n');
        }

        return sb.ToString();
    }

    private static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Line-by-line reader; remembers positions so glides know where they start.</summary>
    private sealed class Parser
    {
        private readonly HashSet<int> fingers = [];
        private long previousFrame;
        private int lineNumber;
        private string[] tokens = [];
        private int next;

        public List<InputEvent> Events { get; } = [];

        public void Line(int number, string line)
        {
            lineNumber = number;
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            next = 0;
            if (tokens.Length == 0)
            {
                return;
            }

            long frame = ReadFrame();
            string command = Word("a command");
            switch (command)
            {
                case "mouse":
                {
                    var target = ReadPoint();
                    var start = CutMouse(frame);
                    Glide(frame, start, target, ReadOver(), p => new InputEvent(0, InputEventKind.MouseMove, p));
                    break;
                }

                case "left":
                case "right":
                case "middle":
                    Button(frame, command);
                    break;
                case "click":
                {
                    var at = ReadPoint();
                    CutMouse(frame);
                    Add(frame, InputEventKind.MouseMove, at);
                    Add(frame, InputEventKind.LeftDown);
                    Add(frame + 1, InputEventKind.LeftUp);
                    break;
                }

                case "wheel":
                    Add(frame, InputEventKind.Wheel, amount: ReadNumber("wheel notches"));
                    break;
                case "key":
                    KeyLine(frame);
                    break;
                case "touch":
                    TouchLine(frame);
                    break;
                default:
                    throw Fail($"unknown command '{command}' (expected mouse, left, right, middle, click, wheel, key or touch)");
            }

            if (next < tokens.Length)
            {
                throw Fail($"unexpected '{tokens[next]}' after the command");
            }
        }

        private void Button(long frame, string button)
        {
            string action = Word("down or up");
            if (action is not ("down" or "up"))
            {
                throw Fail($"expected down or up, got '{action}'");
            }

            if (next < tokens.Length)
            {
                var at = ReadPoint();
                CutMouse(frame);
                Add(frame, InputEventKind.MouseMove, at);
            }

            bool down = action == "down";
            var kind = button switch
            {
                "left" => down ? InputEventKind.LeftDown : InputEventKind.LeftUp,
                "right" => down ? InputEventKind.RightDown : InputEventKind.RightUp,
                _ => down ? InputEventKind.MiddleDown : InputEventKind.MiddleUp,
            };
            Add(frame, kind);
        }

        private void KeyLine(long frame)
        {
            string action = Word("down, up or tap");
            var kind = action switch
            {
                "down" => InputEventKind.KeyDown,
                "up" => InputEventKind.KeyUp,
                "tap" => InputEventKind.KeyTap,
                _ => throw Fail($"expected down, up or tap, got '{action}'"),
            };
            string name = Word("a key name");
            if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key) || char.IsDigit(name[0]))
            {
                throw Fail($"unknown key '{name}' (names as in the Key list: Space, Escape, A, Digit1, F1, LeftShift, ...)");
            }

            Add(frame, kind, key: key);
        }

        private void TouchLine(long frame)
        {
            string action = Word("down, move, up or cancel");
            int id = ReadFinger();
            switch (action)
            {
                case "down":
                {
                    if (fingers.Contains(id))
                    {
                        throw Fail($"finger {id} is already down");
                    }

                    var p = ReadPoint();
                    fingers.Add(id);
                    Add(frame, InputEventKind.TouchDown, p, id);
                    break;
                }

                case "move":
                {
                    DownFinger(id);
                    var target = ReadPoint();
                    var start = CutFinger(id, frame);
                    Glide(frame, start, target, ReadOver(), p => new InputEvent(0, InputEventKind.TouchMove, p, id));
                    break;
                }

                case "up":
                {
                    DownFinger(id);
                    var at = CutFinger(id, frame + 1);
                    if (next < tokens.Length)
                    {
                        at = ReadPoint();
                        Add(frame, InputEventKind.TouchMove, at, id);
                    }

                    fingers.Remove(id);
                    Add(frame, InputEventKind.TouchUp, at, id);
                    break;
                }

                case "cancel":
                    DownFinger(id);
                    Add(frame, InputEventKind.TouchCancel, CutFinger(id, frame + 1), id);
                    fingers.Remove(id);
                    break;
                default:
                    throw Fail($"expected down, move, up or cancel, got '{action}'");
            }
        }

        private void DownFinger(int id)
        {
            if (!fingers.Contains(id))
            {
                throw Fail($"finger {id} is not down");
            }
        }

        /// <summary>
        /// Stops a mouse glide of earlier lines at <paramref name="frame"/> (a later line wins) and
        /// answers where the mouse is just before that frame.
        /// </summary>
        private Vector2 CutMouse(long frame)
        {
            Events.RemoveAll(e => e.Kind == InputEventKind.MouseMove && e.Frame >= frame);
            for (int i = Events.Count - 1; i >= 0; i--)
            {
                if (Events[i].Kind == InputEventKind.MouseMove)
                {
                    return Events[i].Position;
                }
            }

            return Vector2.Zero;
        }

        /// <summary>The same for one finger's glide: cuts its moves from <paramref name="frame"/> on and answers its last position before.</summary>
        private Vector2 CutFinger(int id, long frame)
        {
            Events.RemoveAll(e => e.Kind == InputEventKind.TouchMove && e.FingerId == id && e.Frame >= frame);
            for (int i = Events.Count - 1; i >= 0; i--)
            {
                var e = Events[i];
                if (e.FingerId == id && e.Kind is InputEventKind.TouchMove or InputEventKind.TouchDown)
                {
                    return e.Position;
                }
            }

            return Vector2.Zero;
        }

        private void Glide(long frame, Vector2 from, Vector2 to, int over, Func<Vector2, InputEvent> make)
        {
            for (int k = 1; k <= over; k++)
            {
                // In doubles, so that whole-pixel glides stay on whole pixels.
                var p = k == over ? to : new Vector2(
                    (float)((from.X * (double)(over - k) + to.X * (double)k) / over),
                    (float)((from.Y * (double)(over - k) + to.Y * (double)k) / over));
                Events.Add(make(p) with { Frame = frame + k - 1 });
            }
        }

        private int ReadOver()
        {
            if (next >= tokens.Length || tokens[next] != "over")
            {
                return 1;
            }

            next++;
            string t = Word("a frame count after 'over'");
            if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1_000_000)
            {
                throw Fail($"'over' needs a frame count from 1 to 1000000, got '{t}'");
            }

            return n;
        }

        private long ReadFrame()
        {
            string t = tokens[next++];
            bool relative = t.StartsWith('+');
            string digits = relative ? t[1..] : t;
            if (!long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n > 1_000_000_000)
            {
                throw Fail($"expected a frame number or +N at the start, got '{t}'");
            }

            long frame = relative ? previousFrame + n : n;
            if (frame < previousFrame)
            {
                throw Fail($"frame {frame} comes before the previous line's frame {previousFrame}; keep lines in time order");
            }

            previousFrame = frame;
            return frame;
        }

        private int ReadFinger()
        {
            string t = Word("a finger id");
            if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id > 1000)
            {
                throw Fail($"expected a finger id from 0 to 1000, got '{t}'");
            }

            return id;
        }

        private Vector2 ReadPoint() => new(ReadNumber("an x position"), ReadNumber("a y position"));

        private float ReadNumber(string what)
        {
            string t = Word(what);
            if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            {
                throw Fail($"expected {what} (a finite number), got '{t}'");
            }

            return v;
        }

        private string Word(string what) =>
            next < tokens.Length ? tokens[next++] : throw Fail($"missing {what}");

        private void Add(long frame, InputEventKind kind, Vector2 position = default, int finger = 0, Key key = Key.None, float amount = 0f) =>
            Events.Add(new InputEvent(frame, kind, position, finger, key, amount));

        private ScriptParseException Fail(string problem) => new(lineNumber, problem);
    }
}
