using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Living;

namespace Knockabout.Game.World;

/// <summary>
/// The edges of the world. A body whose position leaves the box around the play area is removed
/// with what it belongs to, so nothing spawned under the ground, posed below it or knocked over a
/// wall falls or flies forever, costing physics time; and a spawn let go below the ground's top
/// is put on it instead.
/// <para>The box is derived from the level's own objects, not from numbers kept twice: its bottom
/// lies <see cref="BelowGround"/> under the underside of <see cref="ground"/>'s colliders, its
/// sides <see cref="BeyondWalls"/> outside the outer faces of <see cref="leftWall"/> and
/// <see cref="rightWall"/>, and its top <see cref="AboveWalls"/> over the higher wall top (a body
/// without gravity flung upwards would otherwise climb forever). A side whose object is missing
/// stays open. Units: world units (metres).</para>
/// <para>What goes with a body: its object with what hangs below it; for a limb of a human, the
/// piece it belongs to (<see cref="RagdollPieces.WhatGoesWith"/>: the whole human when it is the
/// piece with the main body, a cut-off limb alone otherwise); and a ragdoll root left with nothing
/// goes too. Bodies on the main camera (its world anchor) never go. A body whose position is not a
/// number is left alone: it is a fault to be seen, not an edge case to be tidied away.</para>
/// <para>Lifecycle: one on the scene, made by the world builder next to the ground and walls.
/// 1. First asked (in its first frame's late step at the latest): derives the box from the colliders
/// as they stand; not in its creation step, where reading the colliders' bounds would build the
/// whole physics world ahead of the other creation steps of that frame (a ragdoll's own then change
/// what was just built). 2. Every frame, late (after all
/// of the frame's moves, also while paused): asks the physics world for every body outside the
/// box, asleep or not (<see cref="PhysicsWorld.FindBodiesOutside"/>), and asks it to go; it goes
/// with the end-of-frame destruction. Allocates nothing per frame.</para>
/// </summary>
public sealed class WorldBounds : Behaviour
{
    /// <summary>How far below the ground's underside a body may sink before it goes.</summary>
    public const float BelowGround = 50f;

    /// <summary>How far beyond a wall's outer face a body may fly before it goes.</summary>
    public const float BeyondWalls = 100f;

    /// <summary>How far above the higher wall top a body may climb before it goes.</summary>
    public const float AboveWalls = 1000f;

    /// <summary>The ground: its colliders' top is the surface spawns land on, their underside sets the bottom.</summary>
    public SceneObject? ground;

    public SceneObject? leftWall;

    public SceneObject? rightWall;

    [NotCopied]
    private bool derived;

    [NotCopied]
    private Vector2 min = new(float.NegativeInfinity);

    [NotCopied]
    private Vector2 max = new(float.PositiveInfinity);

    [NotCopied]
    private bool hasSurface;

    [NotCopied]
    private float surfaceY;

    [NotCopied]
    private float surfaceLeft;

    [NotCopied]
    private float surfaceRight;

    [NotCopied]
    private int removed;

    // The bodies found outside this frame; kept to allocate nothing per frame.
    [NotCopied]
    private readonly List<Body> outside = [];

    /// <summary>Lower-left corner of the box; infinite on an open side.</summary>
    public Vector2 Min
    {
        get
        {
            Derive();
            return min;
        }
    }

    /// <summary>Upper-right corner of the box; infinite on an open side.</summary>
    public Vector2 Max
    {
        get
        {
            Derive();
            return max;
        }
    }

    /// <summary>The ground's top (world y); negative infinity when there is no ground.</summary>
    public float Surface
    {
        get
        {
            Derive();
            return hasSurface ? surfaceY : float.NegativeInfinity;
        }
    }

    /// <summary>How many objects this has asked to go since it was made (diagnostics).</summary>
    public int RemovedCount => removed;

    /// <summary>Whether a point lies in the box (on its edge counts as in). Not-a-number points are in: see the class notes.</summary>
    public bool Contains(Vector2 point)
    {
        Derive();
        return !(point.X < min.X || point.X > max.X || point.Y < min.Y || point.Y > max.Y);
    }

    /// <summary>
    /// How many bodies in the world lie outside the box and are not already going: 0 after every
    /// frame's end while this behaviour runs (the soak checks it).
    /// </summary>
    public int CountOutside()
    {
        int n = 0;
        var bodies = Scene.Physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!Contains(b.Position) && !b.Object.IsDestroyPending && !OnCamera(b.Object))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Puts a spawn let go below the ground's top on it instead: when the lowest point of its
    /// colliders (its position, when it has none) lies under the surface and the spawn stands
    /// over the ground, the spawn is lifted straight up until that point touches the surface.
    /// Anything else, and a spawn that is gone, is left as it is.
    /// </summary>
    public void PlaceOnGround(SceneObject? spawn)
    {
        Derive();
        if (!SceneObject.Exists(spawn) || !hasSurface)
        {
            return;
        }

        var at = spawn.Position;
        if (!(at.X >= surfaceLeft && at.X <= surfaceRight))
        {
            return;
        }

        float lowest = LowestPoint(spawn);
        if (lowest < surfaceY)
        {
            spawn.Position = at + new Vector3(0f, surfaceY - lowest, 0f);
        }
    }

    protected override void OnLateFrame()
    {
        // Every body outside is found, asleep or not: a body can come to sleep beyond the bounds
        // (put to sleep out there between steps, or resting in an island the step no longer
        // walks), and one left out would then stay outside for good. The world keeps track of
        // what moved, so a resting pile costs nothing here. Removing only marks objects to go at
        // the frame's end, so the list stays as it is during the walk.
        Derive();
        Scene.Physics.FindBodiesOutside(min, max, outside);
        for (int i = 0; i < outside.Count; i++)
        {
            Remove(outside[i].Object);
        }

        outside.Clear();
    }

    private void Remove(SceneObject carrier)
    {
        if (carrier.IsDestroyPending || OnCamera(carrier))
        {
            return;
        }

        var doomed = RagdollPieces.WhatGoesWith(carrier);
        var parent = doomed.Parent;
        Scene.Destroy(doomed);
        removed++;
        if (parent is not null && RagdollPieces.IsLeftBare(parent))
        {
            Scene.Destroy(parent);
        }
    }

    private bool OnCamera(SceneObject o)
    {
        var cam = Scene.MainCamera;
        return Component.Exists(cam) && o.IsInSubtreeOf(cam.Object);
    }

    private static float LowestPoint(SceneObject spawn)
    {
        float lowest = float.PositiveInfinity;
        foreach (var c in spawn.GetComponentsInChildren<Collider>())
        {
            if (!c.IsTrigger && c.TryGetBounds(out var lo, out _))
            {
                lowest = Math.Min(lowest, lo.Y);
            }
        }

        return float.IsFinite(lowest) ? lowest : spawn.Position.Y;
    }

    private void Derive()
    {
        if (derived)
        {
            return;
        }

        derived = true;
        if (TryBoundsOf(ground, out var gLo, out var gHi))
        {
            hasSurface = true;
            surfaceY = gHi.Y;
            surfaceLeft = gLo.X;
            surfaceRight = gHi.X;
            min.Y = gLo.Y - BelowGround;
        }

        float wallTop = float.NegativeInfinity;
        if (TryBoundsOf(leftWall, out var lLo, out var lHi))
        {
            min.X = lLo.X - BeyondWalls;
            wallTop = lHi.Y;
        }

        if (TryBoundsOf(rightWall, out var rLo, out var rHi))
        {
            max.X = rHi.X + BeyondWalls;
            wallTop = Math.Max(wallTop, rHi.Y);
        }

        if (float.IsFinite(wallTop))
        {
            max.Y = wallTop + AboveWalls;
        }
    }

    /// <summary>The world bounds of every collider on <paramref name="o"/> and below it.</summary>
    private static bool TryBoundsOf(SceneObject? o, out Vector2 lo, out Vector2 hi)
    {
        lo = new Vector2(float.PositiveInfinity);
        hi = new Vector2(float.NegativeInfinity);
        if (!SceneObject.Exists(o))
        {
            return false;
        }

        bool any = false;
        foreach (var c in o.GetComponentsInChildren<Collider>())
        {
            if (c.TryGetBounds(out var a, out var b))
            {
                lo = Vector2.Min(lo, a);
                hi = Vector2.Max(hi, b);
                any = true;
            }
        }

        return any;
    }
}
