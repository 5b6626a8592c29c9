using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Diagnostics.Support;

/// <summary>A behaviour with one field of each kind the snapshot writes, public and private.</summary>
public sealed class SnapshotProbe : Behaviour
{
    public float speed = 1.5f;

    public ColorF tint = new(1f, 0.5f, 0.25f, 1f);

    public Color32 mark = new(10, 20, 30, 40);

    public SceneObject? target;

    public List<Vector2> points = [new(1f, 2f)];

    public Dictionary<string, int> counts = [];

    private int hits;

    public int Hits => hits;

    public void Hit() => hits++;
}
