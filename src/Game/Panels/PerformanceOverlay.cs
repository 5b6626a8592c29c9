using System.Globalization;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Panels;

/// <summary>
/// The performance readout (F3): frames per second and the frame's milliseconds split into the
/// update, the physics steps inside it and the drawing; bodies awake of all; contact pairs and
/// joints; the managed heap (MiB) and the garbage allocated per frame (bytes, averaged). Lives on
/// the overlay's own canvas (the object it sits on), hidden at start; while shown it averages what it reads over each
/// half second of real time and rewrites its lines then, so the readout itself allocates rarely.
/// </summary>
public sealed class PerformanceOverlay : Behaviour
{
    /// <summary>Real seconds between refreshes of the text.</summary>
    public const float RefreshSeconds = 0.5f;

    /// <summary>The lines, top first: rate and frame, split, bodies, contacts and joints, memory.</summary>
    public TextLabel[] lines = [];

    private float elapsed;
    private int frames;
    private double updateMs;
    private double physicsMs;
    private double drawingMs;
    private long garbage;

    /// <summary>The lines as last written (empty strings until the first refresh).</summary>
    public IEnumerable<string> Text => lines.Select(l => Component.Exists(l) ? l.Text : "");

    /// <summary>Shows the readout (starting a fresh average, its lines filled at once) or hides it.</summary>
    public void Flip()
    {
        bool show = !Object.ActiveSelf;
        Object.SetActive(show);
        if (!show)
        {
            return;
        }

        elapsed = 0f;
        frames = 0;
        updateMs = physicsMs = drawingMs = 0;
        garbage = 0;
        Refresh(force: true);
    }

    protected override void OnFrame()
    {
        var t = Scene.Timings;
        elapsed += Time.UnscaledDeltaTime;
        frames++;
        updateMs += t.UpdateMs;
        physicsMs += t.PhysicsMs;
        drawingMs += t.DrawingMs;
        garbage += t.AllocatedBytes;
        if (elapsed >= RefreshSeconds)
        {
            Refresh(force: false);
        }
    }

    private void Refresh(bool force)
    {
        if (lines.Length < 5 || (frames == 0 && !force))
        {
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        int n = Math.Max(frames, 1);
        double fps = elapsed > 0f ? frames / elapsed : 0;
        var physics = Scene.Physics;
        Set(0, string.Create(inv, $"FPS {fps:F0}   frame {(updateMs + drawingMs) / n:F2} ms"));
        Set(1, string.Create(inv, $"update {updateMs / n:F2} ms (physics {physicsMs / n:F2} ms)   drawing {drawingMs / n:F2} ms"));
        Set(2, string.Create(inv, $"bodies {physics.AwakeBodyCount} awake / {physics.BodyCount}"));
        Set(3, string.Create(inv, $"contacts {physics.ContactCount}   joints {physics.JointCount}"));
        Set(4, string.Create(inv, $"heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F1} MiB   garbage {garbage / n} B/frame"));
        elapsed = 0f;
        frames = 0;
        updateMs = physicsMs = drawingMs = 0;
        garbage = 0;
    }

    private void Set(int line, string text)
    {
        if (Component.Exists(lines[line]))
        {
            lines[line].Text = text;
        }
    }
}
