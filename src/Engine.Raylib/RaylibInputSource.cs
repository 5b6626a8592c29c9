using System.Numerics;
using Knockabout.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Knockabout.Engine.Raylib;

/// <summary>
/// Reads the window's mouse and keyboard into the engine's raw input each frame, turning
/// Raylib's top-left screen origin into the engine's lower-left one.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly (Key Key, KeyboardKey Native)[] keyTable = BuildKeyTable();

    public void Read(long frame, RawInput raw)
    {
        var m = RL.GetMousePosition();
        raw.MousePosition = new Vector2(m.X, RL.GetScreenHeight() - m.Y);
        raw.LeftButton = RL.IsMouseButtonDown(MouseButton.Left);
        raw.RightButton = RL.IsMouseButtonDown(MouseButton.Right);
        raw.MiddleButton = RL.IsMouseButtonDown(MouseButton.Middle);
        raw.Wheel = RL.GetMouseWheelMove();
        raw.KeysHeld.Clear();
        foreach (var (key, native) in keyTable)
        {
            if (RL.IsKeyDown(native))
            {
                raw.KeysHeld.Add(key);
            }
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
