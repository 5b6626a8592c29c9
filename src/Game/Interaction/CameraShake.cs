using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Interaction;

/// <summary>
/// A short shake of the picture after an explosion, stronger the closer the blast is to the view's
/// centre. It moves only what is drawn (<see cref="Camera.DrawOffset"/>): the camera's position,
/// the touches and everything the controllers compute stay put, and the random source is not
/// touched, so a replay runs the same with or without it.
/// <para>Lifecycle: sits on the main camera beside its <see cref="Camera"/>. <see cref="Shake"/>
/// starts or strengthens a shake; every late frame the offset follows a fixed wobble whose size
/// falls to nothing over <see cref="duration"/> seconds of real time (a pause or slow motion does
/// not freeze it). Without a camera it does nothing.</para>
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Length of a full-strength shake, in seconds of real time.</summary>
    public float duration = 0.45f;

    /// <summary>Largest offset as a share of the view's half height (so it looks alike at every zoom).</summary>
    public float amplitude = 0.06f;

    /// <summary>A blast is felt up to this many of its own radii away from the view's centre.</summary>
    public float reachInRadii = 6f;

    /// <summary>Nearest reach in world units, so a blast of a tiny radius still shakes when it is close.</summary>
    public float minimumReach = 4f;

    private float strength;

    private float left;

    private float clock;

    /// <summary>Strength of the current shake, 0..1 (0: still).</summary>
    public float Strength => left > 0f && duration > 0f ? strength * (left / duration) : 0f;

    /// <summary>
    /// Starts a shake for a blast of <paramref name="radius"/> world units at
    /// <paramref name="source"/> (a world point): full strength at the view's centre, nothing at the
    /// reach. A weaker blast during a stronger shake changes nothing.
    /// </summary>
    public void Shake(Vector2 source, float radius)
    {
        var camera = Object.GetComponent<Camera>();
        if (camera is null || !(duration > 0f))
        {
            return;
        }

        float reach = MathF.Max(minimumReach, reachInRadii * (float.IsFinite(radius) ? MathF.Abs(radius) : 0f));
        var centre = new Vector2(camera.Position.X, camera.Position.Y);
        float s = Math.Clamp(1f - (Vector2.Distance(centre, source) / reach), 0f, 1f);
        if (s > Strength)
        {
            strength = s;
            left = duration;
        }
    }

    protected override void OnLateFrame()
    {
        var camera = Object.GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        if (left <= 0f)
        {
            camera.DrawOffset = Vector2.Zero;
            return;
        }

        left -= Time.UnscaledDeltaTime;
        clock += Time.UnscaledDeltaTime;
        float k = Strength;

        // Two incommensurate wobbles, so the picture trembles rather than swings on one line.
        float size = amplitude * camera.OrthographicSize * k * k;
        camera.DrawOffset = size * new Vector2(MathF.Sin(clock * 53f), MathF.Sin((clock * 41f) + 1.3f));
    }
}
