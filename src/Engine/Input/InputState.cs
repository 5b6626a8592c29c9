using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Input;

/// <summary>
/// This frame's input as the behaviours read it (<c>scene.Input</c>). The scene polls it first in
/// every frame; everything here then stays fixed for the rest of the frame.
/// <list type="bullet">
/// <item>Touch list: the fingers down this frame plus those that ended or were cancelled in it, in
/// the order they began. The mouse makes fingers 0 and 1 (see <see cref="DesktopTouchMapper"/>);
/// sources may also give fingers directly (<see cref="RawInput.Touches"/>).</item>
/// <item>Positions are screen pixels with the origin at the lower left, y up.</item>
/// <item>Mouse buttons: 0 = left (primary), 1 = right, 2 = middle; went-down and went-up are true for the one
/// frame in which the button changed.</item>
/// <item>Axis "Mouse ScrollWheel": this frame's wheel movement times <see cref="ScrollWheelScale"/>
/// (0.1 per notch by default), positive forward. Unknown axis names answer 0.</item>
/// </list>
/// Without a source every frame reads as nothing pressed. Non-finite positions from a source are
/// ignored (the previous position is kept). Polling does not allocate.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly RawInput raw = new();
    private readonly DesktopTouchMapper mapper = new();
    private readonly TouchTracker tracker = new();
    private readonly List<RawTouch> fingers = [];
    private readonly List<Vector2> fingerDots = [];
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] keysBefore = new bool[KeyCount];
    private bool left;
    private bool leftBefore;
    private bool right;
    private bool rightBefore;
    private bool middle;
    private bool middleBefore;
    private float wheel;
    private Vector2 mouse;

    /// <summary>Axis units per wheel notch; 0.1 by default.</summary>
    public float ScrollWheelScale { get; set; } = 0.1f;

    /// <summary>
    /// True when this frame's finger 0 is the right button pressed alone, a right-click (see
    /// <see cref="DesktopTouchMapper.SecondaryPress"/>), and no finger given directly replaced it.
    /// </summary>
    public bool SecondaryPress { get; private set; }

    /// <summary>The mouse route from buttons to fingers.</summary>
    public DesktopTouchMapper Mapper => mapper;

    /// <summary>This frame's raw values as the source left them (for diagnostics and the window layer).</summary>
    public RawInput Raw => raw;

    public int TouchCount => tracker.Touches.Count;

    public IReadOnlyList<Touch> Touches => tracker.Touches;

    /// <summary>The touch at <paramref name="index"/>; <see cref="Touch.None"/> outside the list.</summary>
    public Touch GetTouch(int index)
    {
        var list = tracker.Touches;
        return (uint)index < (uint)list.Count ? list[index] : Touch.None;
    }

    /// <summary>The mouse position this frame (screen px).</summary>
    public Vector2 MousePosition => mouse;

    /// <summary>Touch 0's position while there is a touch, else the mouse (screen px).</summary>
    public Vector2 PointerPosition => TouchCount > 0 ? tracker.Touches[0].Position : mouse;

    /// <summary>
    /// Where to draw finger dots this frame: every finger that is down while two or more are, and
    /// finger 0 alone while it sits away from the mouse after a two-finger gesture. Empty otherwise.
    /// </summary>
    public IReadOnlyList<Vector2> FingerDots => fingerDots;

    public bool GetMouseButton(int button) => button switch
    {
        0 => left,
        1 => right,
        2 => middle,
        _ => false,
    };

    public bool GetMouseButtonDown(int button) => button switch
    {
        0 => left && !leftBefore,
        1 => right && !rightBefore,
        2 => middle && !middleBefore,
        _ => false,
    };

    public bool GetMouseButtonUp(int button) => button switch
    {
        0 => !left && leftBefore,
        1 => !right && rightBefore,
        2 => !middle && middleBefore,
        _ => false,
    };

    public float GetAxis(string name) => name == "Mouse ScrollWheel" ? wheel * ScrollWheelScale : 0f;

    public bool GetKey(Key key) => (uint)key < (uint)KeyCount && keys[(int)key];

    public bool GetKeyDown(Key key) => (uint)key < (uint)KeyCount && keys[(int)key] && !keysBefore[(int)key];

    public bool GetKeyUp(Key key) => (uint)key < (uint)KeyCount && !keys[(int)key] && keysBefore[(int)key];

    internal void Poll(IInputSource? source, Scene scene) => Poll(source, scene.Time.FrameCount);

    /// <summary>Reads one frame from <paramref name="source"/> (frame numbers start at 1).</summary>
    internal void Poll(IInputSource? source, long frame)
    {
        leftBefore = left;
        rightBefore = right;
        middleBefore = middle;
        Array.Copy(keys, keysBefore, KeyCount);

        if (source is null)
        {
            raw.Release();
        }
        else
        {
            source.Read(frame, raw);
        }

        if (float.IsFinite(raw.MousePosition.X) && float.IsFinite(raw.MousePosition.Y))
        {
            mouse = raw.MousePosition;
        }
        else
        {
            raw.MousePosition = mouse;
        }

        left = raw.LeftButton;
        right = raw.RightButton;
        middle = raw.MiddleButton;
        wheel = float.IsFinite(raw.Wheel) ? raw.Wheel : 0f;
        Array.Clear(keys);
        foreach (var k in raw.KeysHeld)
        {
            if ((uint)k < (uint)KeyCount)
            {
                keys[(int)k] = true;
            }
        }

        fingers.Clear();
        mapper.Map(raw, fingers);
        bool secondary = mapper.SecondaryPress;
        foreach (var t in raw.Touches)
        {
            secondary &= t.FingerId != 0;
            AddDirect(t);
        }

        SecondaryPress = secondary;

        tracker.Update(fingers);
        BuildDots();
    }

    private void AddDirect(RawTouch t)
    {
        if (t.FingerId < 0)
        {
            return;
        }

        if (!float.IsFinite(t.Position.X) || !float.IsFinite(t.Position.Y))
        {
            int known = IndexOfTracked(t.FingerId);
            if (known < 0)
            {
                return;
            }

            t = t with { Position = tracker.Touches[known].Position };
        }

        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].FingerId == t.FingerId)
            {
                fingers[i] = t;
                return;
            }
        }

        fingers.Add(t);
    }

    private int IndexOfTracked(int id)
    {
        var list = tracker.Touches;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].FingerId == id && list[i].IsDown)
            {
                return i;
            }
        }

        return -1;
    }

    private void BuildDots()
    {
        fingerDots.Clear();
        var list = tracker.Touches;
        int down = 0;
        foreach (var t in list)
        {
            if (t.IsDown)
            {
                down++;
            }
        }

        if (down >= 2)
        {
            foreach (var t in list)
            {
                if (t.IsDown)
                {
                    fingerDots.Add(t.Position);
                }
            }
        }
        else if (down == 1 && mapper.FingerZeroOffset != Vector2.Zero && list.Count > 0 && list[0].FingerId == 0 && list[0].IsDown)
        {
            fingerDots.Add(list[0].Position);
        }
    }
}
