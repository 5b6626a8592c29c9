using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Answers "which bodies lie outside this box" without looking at every body each time: a body's
/// position changes only where the world moves it (a step, for the bodies the step walks; a
/// teleport to its object's placement; joining the world), and each of those places notes the
/// body when it lands outside. A resting pile of thousands of bodies then costs nothing per frame.
/// <para>One box is watched at a time (units: world metres; an infinite side is open); asking with
/// another box walks every body once to start over. A position that is not a number lies inside,
/// as the box's own test says.</para>
/// <para>Lifecycle: owned by one <see cref="PhysicsWorld"/>; idle (noting nothing) until the first
/// <see cref="Collect"/>.</para>
/// </summary>
internal sealed class OutsideWatch
{
    // Bodies noted outside since the last collection, each once (Body.OutsideNoted marks them);
    // some may be back inside or gone from the world by the time they are collected.
    private readonly List<Body> noted = [];
    private Vector2 min;
    private Vector2 max;
    private bool watching;

    /// <summary>Whether <paramref name="p"/> lies outside the box from <paramref name="lo"/> to <paramref name="hi"/> (a not-a-number position never does).</summary>
    public static bool IsOutside(Vector2 p, Vector2 lo, Vector2 hi) => p.X < lo.X || p.X > hi.X || p.Y < lo.Y || p.Y > hi.Y;

    /// <summary>A body may have moved to <paramref name="position"/> (its library position): noted when that is outside the watched box.</summary>
    public void Note(Body body, AVector2 position)
    {
        if (!watching || body.OutsideNoted)
        {
            return;
        }

        if (position.X < min.X || position.X > max.X || position.Y < min.Y || position.Y > max.Y)
        {
            body.OutsideNoted = true;
            noted.Add(body);
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every body of <paramref name="bodies"/>
    /// (the world's list, brought in line with the scene) whose position lies outside the box, in
    /// the list's order. Bodies still outside stay noted, so they are found again next time even if
    /// they do not move; the others are forgotten.
    /// </summary>
    public void Collect(List<Body> bodies, Vector2 lo, Vector2 hi, List<Body> into)
    {
        into.Clear();
        if (!watching || lo != min || hi != max)
        {
            min = lo;
            max = hi;
            watching = true;
            NoteEveryBodyOutside(bodies, null);
        }

        // Rare (something just left the box, or stays outside spared by its owner): found in the
        // list's order, as a walk over every body would find them.
        if (noted.Count > 0)
        {
            NoteEveryBodyOutside(bodies, into);
        }
    }

    /// <summary>Forgets what was noted and notes every body of <paramref name="bodies"/> lying outside now, also into <paramref name="into"/> when given.</summary>
    private void NoteEveryBodyOutside(List<Body> bodies, List<Body>? into)
    {
        for (int i = 0; i < noted.Count; i++)
        {
            noted[i].OutsideNoted = false;
        }

        noted.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (IsOutside(b.Position, min, max))
            {
                b.OutsideNoted = true;
                noted.Add(b);
                into?.Add(b);
            }
        }
    }
}
