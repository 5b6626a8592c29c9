using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Monkey;

/// <summary>
/// Plays the game at random: the scene's input source that, before each frame reads it, runs the
/// steps planned for that frame and, when no pause is planned, one action drawn by weight from
/// <see cref="Actions"/>. The monkey has its own random source (seeded apart from the scene's),
/// so the same seed, scene and frame time give the same game. Works in the window and headless:
/// it only sets input. Positions are screen pixels, lower-left origin; "anywhere" reaches a
/// little past the screen's edges.
/// </summary>
public sealed class MonkeyPlayer : IInputSource
{
    /// <summary>Finger ids the monkey uses (0 and 1 stand in for the mouse's fingers when it uses them).</summary>
    public const int MaxFingers = 4;

    /// <summary>How far past the screen's edges "anywhere" reaches, in pixels.</summary>
    public const float Overreach = 40f;

    private readonly List<(long Frame, Action Step)> planned = [];
    private readonly Dictionary<string, int> runs = new(StringComparer.Ordinal);
    private readonly bool[] down = new bool[MaxFingers];
    private readonly Vector2[] at = new Vector2[MaxFingers];
    private long frame;
    private long quietUntil;
    private float totalWeight = -1f;

    public MonkeyPlayer(Scene scene, int seed, IEnumerable<MonkeyAction> actions)
    {
        Scene = scene;
        Random = new GameRandom(seed);
        Actions = [.. actions];
    }

    public Scene Scene { get; }

    /// <summary>The monkey's own random source.</summary>
    public GameRandom Random { get; }

    /// <summary>The input the actions set; read by the scene through the player.</summary>
    public ManualInputSource Input { get; } = new();

    /// <summary>The actions to choose from; add to it before the first frame (later subsystems add their controls here).</summary>
    public List<MonkeyAction> Actions { get; }

    /// <summary>How often each action has run, by name.</summary>
    public IReadOnlyDictionary<string, int> Runs => runs;

    /// <summary>The frame about to be read (the first frame is 1).</summary>
    public long Frame => frame;

    public Vector2 ScreenSize => Scene.ScreenSize;

    public void Read(long frameNumber, RawInput raw)
    {
        frame = frameNumber;
        RunPlanned();
        if (frame >= quietUntil)
        {
            Choose()?.Act(this);
        }

        Input.Read(frameNumber, raw);
    }

    // ---- planning ----------------------------------------------------------------------------

    /// <summary>Runs <paramref name="step"/> just before the frame <paramref name="frames"/> after this one (at least 1) reads its input.</summary>
    public void After(int frames, Action step) => planned.Add((frame + Math.Max(1, frames), step));

    /// <summary>No new action is chosen for the next <paramref name="frames"/> frames (planned steps still run).</summary>
    public void Quiet(int frames) => quietUntil = Math.Max(quietUntil, frame + frames);

    private void RunPlanned()
    {
        // Steps may plan further steps; those land in later frames and wait.
        for (int i = 0; i < planned.Count; i++)
        {
            if (planned[i].Frame <= frame)
            {
                var step = planned[i].Step;
                planned.RemoveAt(i--);
                step();
            }
        }
    }

    private MonkeyAction? Choose()
    {
        if (totalWeight < 0f)
        {
            totalWeight = 0f;
            foreach (var a in Actions)
            {
                totalWeight += Math.Max(0f, a.Weight);
            }
        }

        if (totalWeight <= 0f)
        {
            return null;
        }

        float pick = Random.Range(0f, totalWeight);
        MonkeyAction? chosen = null;
        foreach (var a in Actions)
        {
            if (a.Weight <= 0f)
            {
                continue;
            }

            chosen = a;
            pick -= a.Weight;
            if (pick <= 0f)
            {
                break;
            }
        }

        if (chosen is not null)
        {
            runs[chosen.Name] = runs.GetValueOrDefault(chosen.Name) + 1;
        }

        return chosen;
    }

    // ---- places ------------------------------------------------------------------------------

    /// <summary>A point anywhere on the screen or a little past its edges.</summary>
    public Vector2 AnyPoint() => new(
        Random.Range(-Overreach, ScreenSize.X + Overreach),
        Random.Range(-Overreach, ScreenSize.Y + Overreach));

    /// <summary>A point within <paramref name="radius"/> pixels of <paramref name="centre"/> in x and y.</summary>
    public Vector2 Near(Vector2 centre, float radius) => centre + new Vector2(Random.Range(-radius, radius), Random.Range(-radius, radius));

    /// <summary>One of <paramref name="items"/>, or the default when there is none.</summary>
    public T? Pick<T>(IReadOnlyList<T> items) => items.Count == 0 ? default : items[Random.Range(0, items.Count)];

    /// <summary>The screen centre of a random widget that is in the world now, of kind <typeparamref name="T"/>.</summary>
    public Vector2? WidgetPoint<T>() where T : Widget
    {
        // Only widgets a finger can reach: a panel slid off the screen keeps its buttons out of play.
        var shown = Scene.FindAll<T>();
        shown.RemoveAll(w => !OnScreen(w.GetScreenRect().Center));
        return Pick(shown) is { } widget ? widget.GetScreenRect().Center : null;
    }

    private bool OnScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X <= ScreenSize.X && p.Y <= ScreenSize.Y;

    /// <summary>Where a random body that is in the world shows on the screen through the main camera; none without either.</summary>
    public Vector2? BodyPoint()
    {
        var cam = Scene.MainCamera;
        if (!Component.Exists(cam) || Pick(Scene.FindAll<Body>()) is not { } body)
        {
            return null;
        }

        var s = cam.WorldToScreenPoint(body.Object.Position);
        return new Vector2(s.X, s.Y);
    }

    // ---- fingers -----------------------------------------------------------------------------

    public bool IsDown(int finger) => finger is >= 0 and < MaxFingers && down[finger];

    /// <summary>The last place the monkey put or moved <paramref name="finger"/>.</summary>
    public Vector2 FingerAt(int finger) => at[Math.Clamp(finger, 0, MaxFingers - 1)];

    /// <summary>A finger that is down, or -1.</summary>
    public int AnyDownFinger()
    {
        int n = 0;
        for (int i = 0; i < MaxFingers; i++)
        {
            n += down[i] ? 1 : 0;
        }

        if (n == 0)
        {
            return -1;
        }

        int k = Random.Range(0, n);
        for (int i = 0; i < MaxFingers; i++)
        {
            if (down[i] && k-- == 0)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The lowest finger id that is up, or -1 when all are down.</summary>
    public int FreeFinger()
    {
        for (int i = 0; i < MaxFingers; i++)
        {
            if (!down[i])
            {
                return i;
            }
        }

        return -1;
    }

    public void Down(int finger, Vector2 point)
    {
        if (finger is < 0 or >= MaxFingers)
        {
            return;
        }

        down[finger] = true;
        at[finger] = point;
        Input.TouchDown(finger, point);
    }

    public void Move(int finger, Vector2 point)
    {
        if (IsDown(finger))
        {
            at[finger] = point;
            Input.TouchMove(finger, point);
        }
    }

    public void Up(int finger)
    {
        if (IsDown(finger))
        {
            down[finger] = false;
            Input.TouchUp(finger);
        }
    }

    public void Cancel(int finger)
    {
        if (IsDown(finger))
        {
            down[finger] = false;
            Input.TouchCancel(finger);
        }
    }

    /// <summary>Moves a finger to <paramref name="to"/> in <paramref name="frames"/> even steps, from the next frame on.</summary>
    public void Glide(int finger, Vector2 to, int frames)
    {
        var from = FingerAt(finger);
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            After(i, () => Move(finger, p));
        }
    }

    /// <summary>Lifts every finger and lets go of both mouse buttons (they end in the next frame).</summary>
    public void LiftAll()
    {
        for (int i = 0; i < MaxFingers; i++)
        {
            Up(i);
        }

        Input.ButtonUp(0);
        Input.ButtonUp(1);
    }

    /// <summary>Puts a finger down at <paramref name="point"/> and lifts it the frame after: a tap.</summary>
    public void Tap(Vector2 point)
    {
        int f = FreeFinger();
        if (f < 0)
        {
            return;
        }

        Down(f, point);
        After(1, () => Up(f));
    }
}
