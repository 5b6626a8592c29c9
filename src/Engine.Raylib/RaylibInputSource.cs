using System.Numerics;
using Knockabout.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Knockabout.Engine.Raylib;

/// <summary>
/// Reads the window's mouse and keyboard into the engine's raw input each frame, turning
/// Raylib's top-left screen origin into the engine's lower-left one. Buttons and keys go through
/// a <see cref="LatchedButton"/> each, so a press and release that both fall between two frames (a
/// synthetic click or key, a touchpad's tap) are still seen: down in one frame, up in the next.
/// Key presses come from Raylib's queue of pressed keys; mouse presses from the window library's
/// own events where <see cref="MouseButtonEvents"/> can hear them, else from Raylib's button state.
/// Created before the window opens; reads only while it is open.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly (Key Key, KeyboardKey Native)[] keyTable = BuildKeyTable();
    private readonly LatchedButton[] keys;
    private readonly int[] pressesThisFrame;
    private readonly Dictionary<int, int> keyIndex = [];
    private readonly LatchedButton left = new();
    private readonly LatchedButton right = new();
    private readonly LatchedButton middle = new();
    private bool hookTried;

    public RaylibInputSource()
    {
        keys = new LatchedButton[keyTable.Length];
        pressesThisFrame = new int[keyTable.Length];
        for (int i = 0; i < keyTable.Length; i++)
        {
            keys[i] = new LatchedButton();
            keyIndex[(int)keyTable[i].Native] = i;
        }
    }

    public void Read(long frame, RawInput raw)
    {
        if (!hookTried)
        {
            // Once the window is open; without the hook Raylib's button state still serves.
            hookTried = true;
            MouseButtonEvents.TryInstall(OnMouseButton);
        }

        var m = RL.GetMousePosition();
        raw.MousePosition = new Vector2(m.X, RL.GetScreenHeight() - m.Y);
        left.Hold(RL.IsMouseButtonDown(MouseButton.Left));
        right.Hold(RL.IsMouseButtonDown(MouseButton.Right));
        middle.Hold(RL.IsMouseButtonDown(MouseButton.Middle));
        raw.LeftButton = left.Advance();
        raw.RightButton = right.Advance();
        raw.MiddleButton = middle.Advance();
        raw.Wheel = RL.GetMouseWheelMove();
        ReadKeys(raw);
    }

    private void ReadKeys(RawInput raw)
    {
        Array.Clear(pressesThisFrame);
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (keyIndex.TryGetValue(code, out int i))
            {
                pressesThisFrame[i]++;
            }
        }

        raw.KeysHeld.Clear();
        for (int i = 0; i < keyTable.Length; i++)
        {
            keys[i].Pressed(pressesThisFrame[i], RL.IsKeyDown(keyTable[i].Native));
            if (keys[i].Advance())
            {
                raw.KeysHeld.Add(keyTable[i].Key);
            }
        }
    }

    private void OnMouseButton(int button, bool down)
    {
        var latch = button switch
        {
            (int)MouseButton.Left => left,
            (int)MouseButton.Right => right,
            (int)MouseButton.Middle => middle,
            _ => null,
        };
        if (down)
        {
            latch?.Press();
        }
        else
        {
            latch?.Release();
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(Key, KeyboardKey)>();
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        foreach (Key key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
            {
                continue;
            }

            string name = key.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal))
            {
                name = digits[name[5] - '0'];
            }

            if (Enum.TryParse<KeyboardKey>(name, out var native))
            {
                list.Add((key, native));
            }
        }

        return [.. list];
    }
}
