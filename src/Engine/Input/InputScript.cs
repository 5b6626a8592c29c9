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
/// screen pixels with the origin at the lower left, within ±<see cref="PositionLimit"/>. <c>#</c>
/// starts a comment. A glide (<c>over N</c>) is kept as one event that the replay computes frame by
/// frame (memory per line, not per frame), from the position the earlier lines left to the target,
/// arriving in the N-th frame; a later line that places the mouse (or the same finger) stops a glide
/// still running from that line's frame on. Immutable once parsed; <see cref="ToText"/> writes a
/// script that parses back to the same events.
/// </summary>
public sealed class InputScript
{
    /// <summary>The largest distance from the origin a position may have, in pixels on each axis.</summary>
    public const float PositionLimit = 100_000f;

    /// <summary>At most this many characters of an offending token are quoted in an error message.</summary>
    public const int QuotedLength = 40;

    private readonly List<InputEvent> events;

    public InputScript(IEnumerable<InputEvent> events)
    {
        // Stable: events of one frame keep the order they were given in. A glide cut before its
        // first frame moves nothing and is dropped.
        this.events = events
            .Where(e => !e.IsGlide || e.Until >= e.Frame)
            .Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToList();
        LastFrame = this.events.Count == 0 ? 0 : this.events.Max(e => e.LastFrame);
    }

    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>The last frame any event acts in, glides included (0 for an empty script).</summary>
    public long LastFrame { get; }

    /// <summary>
    /// Reads a script file. Bytes that are not UTF-8 survive as escapes, so that an error message
    /// can show them as <c>\xNN</c>.
    /// </summary>
    public static InputScript FromFile(string path) => Parse(File.ReadAllText(path, ByteEscapingUtf8.Encoding));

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
                InputEventKind.MouseGlide => $"mouse {N(e.Position.X)} {N(e.Position.Y)} over {e.Over}",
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
                InputEventKind.TouchGlide => $"touch move {e.FingerId} {N(e.Position.X)} {N(e.Position.Y)} over {e.Over}",
                InputEventKind.TouchUp => $"touch up {e.FingerId}",
                InputEventKind.TouchCancel => $"touch cancel {e.FingerId}",
                _ => $"# unknown event {e.Kind}",
            });
            sb.Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>
    /// A token as an error message shows it: in quotes, at most <see cref="QuotedLength"/>
    /// characters (then "..."), with unprintable characters and undecodable bytes escaped.
    /// </summary>
    public static string Quote(string token)
    {
        var sb = new StringBuilder("'");
        int shown = 0, i = 0;
        for (; i < token.Length && shown < QuotedLength; i++, shown++)
        {
            char c = token[i];
            if (char.IsHighSurrogate(c) && i + 1 < token.Length && char.IsLowSurrogate(token[i + 1]))
            {
                sb.Append(c).Append(token[++i]);
            }
            else if (ByteEscapingUtf8.EscapedByte(c) is { } b)
            {
                sb.Append(CultureInfo.InvariantCulture, $"\\x{b:X2}");
            }
            else if (c == '\\')
            {
                sb.Append(@"\\");
            }
            else if (IsPrintable(c))
            {
                sb.Append(c);
            }
            else
            {
                sb.Append(c <= 0xFF ? "\\x" : "\\u").Append(((int)c).ToString(c <= 0xFF ? "X2" : "X4", CultureInfo.InvariantCulture));
            }
        }

        if (i < token.Length)
        {
            sb.Append("...");
        }

        return sb.Append('\'').ToString();
    }

    private static bool IsPrintable(char c) => char.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        _ => c != '\uFFFD',
    };

    private static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Line-by-line reader; remembers where the mouse and each finger were last placed, so glides know where they start.</summary>
    private sealed class Parser
    {
        private readonly Dictionary<int, Placed> fingers = [];
        private Placed mouse = new(Vector2.Zero, -1);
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
                    mouse = Glide(frame, start, target, ReadOver(), InputEventKind.MouseMove, InputEventKind.MouseGlide, 0);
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
                    PlaceMouse(frame, at);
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
                    throw Fail($"unknown command {Quote(command)} (expected mouse, left, right, middle, click, wheel, key or touch)");
            }

            if (next < tokens.Length)
            {
                throw Fail($"unexpected {Quote(tokens[next])} after the command");
            }
        }

        private void Button(long frame, string button)
        {
            string action = Word("down or up");
            if (action is not ("down" or "up"))
            {
                throw Fail($"expected down or up, got {Quote(action)}");
            }

            if (next < tokens.Length)
            {
                PlaceMouse(frame, ReadPoint());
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
                _ => throw Fail($"expected down, up or tap, got {Quote(action)}"),
            };
            string name = Word("a key name");
            if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key) || !char.IsLetter(name[0]))
            {
                throw Fail($"unknown key {Quote(name)} (names as in the Key list: Space, Escape, A, Digit1, F1, LeftShift, ...)");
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
                    if (fingers.ContainsKey(id))
                    {
                        throw Fail($"finger {id} is already down");
                    }

                    var p = ReadPoint();
                    fingers[id] = new Placed(p, -1);
                    Add(frame, InputEventKind.TouchDown, p, id);
                    break;
                }

                case "move":
                {
                    DownFinger(id);
                    var target = ReadPoint();
                    var start = CutFinger(id, frame);
                    fingers[id] = Glide(frame, start, target, ReadOver(), InputEventKind.TouchMove, InputEventKind.TouchGlide, id);
                    break;
                }

                case "up":
                {
                    DownFinger(id);
                    // A lift keeps the glide's step in its own frame, then lifts.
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
                    throw Fail($"expected down, move, up or cancel, got {Quote(action)}");
            }
        }

        private void DownFinger(int id)
        {
            if (!fingers.ContainsKey(id))
            {
                throw Fail($"finger {id} is not down");
            }
        }

        /// <summary>A line that puts the mouse at a point in its frame (a click, a button with a position).</summary>
        private void PlaceMouse(long frame, Vector2 at)
        {
            CutMouse(frame);
            Add(frame, InputEventKind.MouseMove, at);
            mouse = new Placed(at, -1);
        }

        /// <summary>
        /// Stops the mouse's glide (when the last placing line was one) before <paramref name="frame"/>,
        /// so a later line wins, and answers where the mouse is just before that frame.
        /// </summary>
        private Vector2 CutMouse(long frame) => Cut(ref mouse, frame);

        /// <summary>The same for one finger's glide.</summary>
        private Vector2 CutFinger(int id, long frame)
        {
            var placed = fingers[id];
            var at = Cut(ref placed, frame);
            fingers[id] = placed;
            return at;
        }

        private Vector2 Cut(ref Placed placed, long frame)
        {
            if (placed.Glide < 0)
            {
                return placed.At;
            }

            var g = Events[placed.Glide];
            if (g.Until >= frame)
            {
                g = g with { Until = frame - 1 };
                Events[placed.Glide] = g;
            }

            var at = g.Until >= g.Frame ? g.GlideAt(g.Until) : g.From;
            placed = new Placed(at, -1);
            return at;
        }

        /// <summary>A move of one frame, or a glide event that the replay steps through; answers the new placement.</summary>
        private Placed Glide(long frame, Vector2 from, Vector2 to, int over, InputEventKind move, InputEventKind glide, int finger)
        {
            if (over == 1)
            {
                Add(frame, move, to, finger);
                return new Placed(to, -1);
            }

            Events.Add(new InputEvent(frame, glide, to, finger, From: from, Over: over, Until: frame + over - 1));
            return new Placed(to, Events.Count - 1);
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
                throw Fail($"'over' needs a frame count from 1 to 1000000, got {Quote(t)}");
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
                throw Fail($"expected a frame number or +N at the start, got {Quote(t)}");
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
                throw Fail($"expected a finger id from 0 to 1000, got {Quote(t)}");
            }

            return id;
        }

        private Vector2 ReadPoint() => new(ReadCoordinate("an x position"), ReadCoordinate("a y position"));

        private float ReadCoordinate(string what)
        {
            float v = ReadNumber(what);
            if (MathF.Abs(v) > PositionLimit)
            {
                throw Fail($"{what[(what.IndexOf(' ') + 1)..]} {v.ToString(CultureInfo.InvariantCulture)} lies outside -{PositionLimit:0} to {PositionLimit:0} pixels");
            }

            return v;
        }

        private float ReadNumber(string what)
        {
            string t = Word(what);
            if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            {
                throw Fail($"expected {what} (a finite number), got {Quote(t)}");
            }

            return v;
        }

        private string Word(string what) =>
            next < tokens.Length ? tokens[next++] : throw Fail($"missing {what}");

        private void Add(long frame, InputEventKind kind, Vector2 position = default, int finger = 0, Key key = Key.None, float amount = 0f) =>
            Events.Add(new InputEvent(frame, kind, position, finger, key, amount));

        private ScriptParseException Fail(string problem) => new(lineNumber, problem);

        /// <summary>Where the last placing line left the mouse or a finger: a point, or the glide event at index Glide (-1: none).</summary>
        private readonly record struct Placed(Vector2 At, int Glide);
    }
}
