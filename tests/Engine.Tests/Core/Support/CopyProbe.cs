/*
 * Gives copy tests one behaviour to fill, copy and compare, with values, references, collections,
 * delegates and a field marked as not copied. Collections start empty, while single references
 * start as null.
 */
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>A behaviour with one field of every kind a scene copy treats differently.</summary>
public sealed class CopyProbe : Behaviour
{
    public int Number;
    public string Text = "";
    public SceneObject? Target;
    public Component? OtherComponent;
    public SharedAsset? Asset;
    public List<SceneObject> Items = [];
    public SceneObject?[] Slots = [];
    public float[] Weights = [];
    public float[,] Grid = new float[0, 0];
    public DeepEntry? Entry;
    public List<DeepEntry> Entries = [];
    public DeepRecord? Record;
    public Dictionary<string, SceneObject> ByName = [];
    public HashSet<SceneObject> Touching = [];
    public Action? Callback;
    public Func<int>? Query;
    public readonly List<int> Readonly = [];

    [NotCopied]
    public int Cache = 99;

    public int Pings;

    /// <summary>
    /// Reached through Secret, so a test can tell whether private state was copied.
    /// </summary>
    private int secret;

    public int Secret
    {
        get => secret;
        set => secret = value;
    }

    /// <summary>
    /// Fits Callback; the counter then shows which instance a delegate is bound to.
    /// </summary>
    public void Ping() => Pings++;

    public int Answer() => Number;
}
