using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// Derives touch phases from the fingers reported frame by frame. The list keeps the order in which
/// fingers began (so index 0 is the oldest finger still listed); new fingers are appended in the
/// order reported. A finger is reported as Ended or Canceled for exactly one frame, then dropped.
/// Reuses its lists: no allocation once they have grown to the largest finger count seen.
/// </summary>
internal sealed class TouchTracker
{
    private readonly List<Touch> current = [];
    private readonly List<Touch> previous = [];

    public List<Touch> Touches => current;

    public void Update(List<RawTouch> fingers)
    {
        previous.Clear();
        foreach (var t in current)
        {
            if (t.IsDown)
            {
                previous.Add(t);
            }
        }

        current.Clear();
        foreach (var old in previous)
        {
            int i = IndexOf(fingers, old.FingerId);
            if (i < 0)
            {
                current.Add(old with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Ended });
                continue;
            }

            var f = fingers[i];
            var delta = f.Position - old.Position;
            var phase = f.State switch
            {
                RawTouchState.Up => TouchPhase.Ended,
                RawTouchState.Canceled => TouchPhase.Canceled,
                _ => delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            };
            current.Add(new Touch(f.FingerId, f.Position, delta, phase));
        }

        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            // Lifting or cancelling a finger that never was down reports nothing; a repeated id
            // within one frame counts once.
            if (f.State != RawTouchState.Down || IndexOf(current, f.FingerId) >= 0 || IndexOf(fingers, f.FingerId) != i)
            {
                continue;
            }

            current.Add(new Touch(f.FingerId, f.Position, Vector2.Zero, TouchPhase.Began));
        }
    }

    public void Clear()
    {
        current.Clear();
        previous.Clear();
    }

    private static int IndexOf(List<RawTouch> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].FingerId == id)
            {
                return i;
            }
        }

        return -1;
    }

    private static int IndexOf(List<Touch> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].FingerId == id)
            {
                return i;
            }
        }

        return -1;
    }
}
