/*
 * Tests what Scene.Instantiate does with a subtree's fields, names, flags and placement. Most
 * tests build a Fixture, whose constructor fills a template's CopyProbe with references pointing
 * inside and outside the template and then copies it once; they compare the source probe with the
 * copied one. The others build a small scene of their own for a single question, such as cycles,
 * live sources or comparers. Each test makes its own scene, so it may change the copy freely.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Core;

/// <summary>Copying a subtree: references inside are remapped, outside shared, containers renewed.</summary>
public class CopyTests
{
    /// <summary>
    /// crate (CopyProbe) -> lid (CopyProbe) -> hinge, plus a live "world" object outside the
    /// template; the crate's fields point both inside and outside.
    /// </summary>
    private sealed class Fixture
    {
        /// <summary>
        /// The order counts: the tree and both probes come first, then the fields that refer to
        /// them, and the copy last, because it reflects the fields as they are at that moment.
        /// </summary>
        public Fixture()
        {
            Scene = new Scene();
            World = Scene.CreateObject("world");
            WorldProbe = World.AddComponent<CopyProbe>();
            Crate = Scene.CreateTemplate("crate");
            Lid = Scene.CreateTemplate("lid", Crate);
            Hinge = Scene.CreateTemplate("hinge", Lid);
            Probe = Crate.AddComponent<CopyProbe>();
            LidProbe = Lid.AddComponent<CopyProbe>();
            // A value unlike the crate's 5, so the two probes cannot be mistaken for each other.
            LidProbe.Number = 42;

            Probe.Number = 5;
            Probe.Text = "five";
            Probe.Secret = 11;
            // Differs from the 99 expected in the copy, which shows that this field is not carried
            // over.
            Probe.Cache = 5;
            Probe.Target = Lid;
            Probe.OtherComponent = LidProbe;
            Probe.Asset = Asset;
            Probe.Items = [Lid, World];
            Probe.Slots = [Hinge, null, World];
            Probe.Weights = [1f, 2f];
            Probe.Grid = new float[,] { { 1f, 2f }, { 3f, 4f } };
            Probe.Entry = new DeepEntry { Name = "e", Target = Lid };
            // The second element is the very object held in Entry, so Entry must be set before
            // this line. It lets a test check that sharing survives the copy.
            Probe.Entries = [new DeepEntry { Name = "outer", Target = World }, Probe.Entry];
            Probe.Record = new DeepRecord("rec", 3) { Target = Hinge };
            Probe.ByName["lid"] = Lid;
            Probe.Touching.Add(Lid);
            Probe.Touching.Add(World);
            Probe.Readonly.Add(8);
            // The call list has two targets, one inside the template and one outside, so that
            // rebinding has to be decided for each target.
            Probe.Callback = Probe.Ping;
            Probe.Callback += WorldProbe.Ping;
            // Bound to the lid's probe, not the crate's: a delegate can lead to another object of
            // the subtree.
            Probe.Query = LidProbe.Answer;

            Copy = Scene.Instantiate(Crate);
            CopyOfProbe = Copy.GetComponent<CopyProbe>()!;
        }

        public Scene Scene { get; }

        public SceneObject World { get; }

        public CopyProbe WorldProbe { get; }

        public SceneObject Crate { get; }

        public SceneObject Lid { get; }

        public SceneObject Hinge { get; }

        public CopyProbe Probe { get; }

        public CopyProbe LidProbe { get; }

        public SharedAsset Asset { get; } = new();

        public SceneObject Copy { get; }

        public CopyProbe CopyOfProbe { get; }

        /// <summary>
        /// Reached by position, since the lid is the crate's only child, and the hinge the lid's.
        /// </summary>
        public SceneObject CopyLid => Copy.GetChild(0);

        public SceneObject CopyHinge => CopyLid.GetChild(0);
    }

    /// <summary>
    /// Goes through a single field, a list, an array with a null gap, a dictionary and a set. In
    /// each, Lid becomes the copied lid while World stays the same object.
    /// </summary>
    [Fact]
    public void ReferencesIntoTheSubtreePointToTheCopiesAndOthersStayShared()
    {
        var f = new Fixture();
        var c = f.CopyOfProbe;

        Assert.Same(f.CopyLid, c.Target);
        Assert.Same(f.CopyLid.GetComponent<CopyProbe>(), c.OtherComponent);
        Assert.Same(f.Asset, c.Asset);
        Assert.Equal<SceneObject>([f.CopyLid, f.World], c.Items);
        Assert.Equal([f.CopyHinge, null, f.World], c.Slots);
        Assert.Same(f.CopyLid, c.ByName["lid"]);
        Assert.True(c.Touching.SetEquals([f.CopyLid, f.World]));

        // The source is untouched.
        Assert.Same(f.Lid, f.Probe.Target);
        Assert.Equal<SceneObject>([f.Lid, f.World], f.Probe.Items);
    }

    /// <summary>
    /// Field names as ContainerOf knows them; a new entry needs an arm there as well.
    /// </summary>
    public static TheoryData<string> Containers => ["Items", "Slots", "Weights", "Grid", "Entries", "ByName", "Touching", "Readonly"];

    [Theory]
    [MemberData(nameof(Containers))]
    public void ListsArraysAndSetsAreNewContainersWithTheSameEntries(string field)
    {
        var f = new Fixture();
        object source = ContainerOf(f.Probe, field);
        object copy = ContainerOf(f.CopyOfProbe, field);

        Assert.NotSame(source, copy);
        // The non-generic interface serves every kind here, including the two-dimensional Grid,
        // which has no generic enumerator and counts as 4 elements.
        Assert.Equal(((System.Collections.IEnumerable)source).Cast<object>().Count(), ((System.Collections.IEnumerable)copy).Cast<object>().Count());
    }

    /// <summary>
    /// Distinct references alone would not show that nothing is shared underneath, so the copy's
    /// containers are changed and the source's are checked for their old contents.
    /// </summary>
    [Fact]
    public void ChangingTheCopysContainersLeavesTheSourceAlone()
    {
        var f = new Fixture();
        f.CopyOfProbe.Items.Clear();
        f.CopyOfProbe.Slots[0] = null;
        f.CopyOfProbe.ByName.Clear();
        f.CopyOfProbe.Touching.Clear();
        f.CopyOfProbe.Readonly.Add(9);

        Assert.Equal(2, f.Probe.Items.Count);
        Assert.Same(f.Hinge, f.Probe.Slots[0]);
        Assert.Single(f.Probe.ByName);
        Assert.Equal(2, f.Probe.Touching.Count);
        Assert.Equal([8], f.Probe.Readonly);
    }

    /// <summary>
    /// The entry objects themselves are new, yet their targets follow the same rule as plain
    /// fields: Lid is remapped and World is shared.
    /// </summary>
    [Fact]
    public void DeepCopyEntriesAreDuplicatedWithTheirReferencesRemapped()
    {
        var f = new Fixture();
        var c = f.CopyOfProbe;

        Assert.NotSame(f.Probe.Entry, c.Entry);
        Assert.Equal("e", c.Entry!.Name);
        Assert.Same(f.CopyLid, c.Entry.Target);
        Assert.Same(f.World, c.Entries[0].Target);
        Assert.Same(f.Lid, f.Probe.Entry!.Target);

        // One entry reached through two fields stays one entry in the copy.
        Assert.Same(c.Entry, c.Entries[1]);
    }

    /// <summary>
    /// Name and Count are given through the constructor, Target is set afterwards; all three must
    /// arrive, with Target remapped to the copied hinge.
    /// </summary>
    [Fact]
    public void DeepCopyRecordsKeepTheirInitOnlyValues()
    {
        var f = new Fixture();
        var record = f.CopyOfProbe.Record!;

        Assert.NotSame(f.Probe.Record, record);
        Assert.Equal("rec", record.Name);
        Assert.Equal(3, record.Count);
        Assert.Same(f.CopyHinge, record.Target);
    }

    [Fact]
    public void ADeepCopyEntryThatReachesItselfIsCopiedOnce()
    {
        var scene = new Scene();
        var template = scene.CreateTemplate("t");
        var probe = template.AddComponent<CopyProbe>();
        probe.Entry = new DeepEntry { Name = "loop" };
        // A cycle of length one. A copier that did not remember finished entries would follow Next
        // without end.
        probe.Entry.Next = probe.Entry;

        var copy = scene.Instantiate(template).GetComponent<CopyProbe>()!;

        Assert.NotSame(probe.Entry, copy.Entry);
        Assert.Same(copy.Entry, copy.Entry!.Next);
    }

    [Fact]
    public void DelegatesBoundIntoTheSubtreeAreReboundToTheCopies()
    {
        var f = new Fixture();

        // One call runs both halves of the list: the copy's own Ping and the world's. The source's
        // count staying at 0 shows that the inner half was rebound.
        f.CopyOfProbe.Callback!();
        Assert.Equal(1, f.CopyOfProbe.Pings);
        Assert.Equal(0, f.Probe.Pings);
        Assert.Equal(1, f.WorldProbe.Pings); // the outside half of the call list stays shared

        // Changing only the copied lid tells the two apart: a delegate still bound to the
        // template's lid would not see the 7.
        f.CopyLid.GetComponent<CopyProbe>()!.Number = 7;
        Assert.Equal(7, f.CopyOfProbe.Query!());
    }

    /// <summary>
    /// Cache is the exception among these fields: the source holds 5 but the copy shows 99. The
    /// lid's 42 shows that components further down are copied too.
    /// </summary>
    [Fact]
    public void PlainFieldsAreCopiedAndNotCopiedFieldsKeepTheCopysOwnValue()
    {
        var f = new Fixture();
        var c = f.CopyOfProbe;

        Assert.Equal(5, c.Number);
        Assert.Equal("five", c.Text);
        Assert.Equal(11, c.Secret);
        Assert.Equal(99, c.Cache);
        Assert.Equal(42, f.CopyLid.GetComponent<CopyProbe>()!.Number);
    }

    /// <summary>
    /// The suffix is added to whatever name the root has, so a copy of a copy carries it twice.
    /// Children keep their names, and lookups by name below the root still work.
    /// </summary>
    [Fact]
    public void OnlyTheCopysRootIsRenamed()
    {
        var f = new Fixture();

        Assert.Equal("crate(Clone)", f.Copy.Name);
        Assert.Equal("lid", f.CopyLid.Name);
        Assert.Equal("hinge", f.CopyHinge.Name);
        Assert.Equal("crate(Clone)(Clone)", f.Scene.Instantiate(f.Copy).Name);
        Assert.Equal("crate", f.Crate.Name);
    }

    [Fact]
    public void TheCopyKeepsTheShapeOfTheTree()
    {
        var scene = new Scene();
        var t = scene.CreateTemplate("t");
        t.Tag = "Crate";
        t.Layer = 6;
        // Every part of the placement differs from a plain default, including a negative scale, so
        // a part that was dropped would show.
        t.LocalPlacement = new Placement(new Vector3(1, 2, 3), 30f, new Vector3(-1, 2, 1));
        foreach (var name in new[] { "a", "b", "c" })
        {
            scene.CreateTemplate(name, t);
        }

        // Three children with three states: untouched, switched off, and active with a disabled
        // component. A wrong order or a flag that was reset fails one of the checks below.
        t.GetChild(1).SetActive(false);
        var disabled = t.GetChild(2).AddComponent<Recorder>();
        disabled.Enabled = false;

        var copy = scene.Instantiate(t);

        Assert.Equal("Crate", copy.Tag);
        Assert.Equal(6, copy.Layer);
        Assert.Equal(t.LocalPlacement, copy.LocalPlacement);
        Assert.Equal(["a", "b", "c"], copy.Children.Select(ch => ch.Name));
        Assert.True(copy.GetChild(0).ActiveSelf);
        Assert.False(copy.GetChild(1).ActiveSelf);
        Assert.False(copy.GetChild(2).GetComponent<Recorder>()!.Enabled);
        // The source is a template, but its copy is live and, with no parent given, becomes a
        // root.
        Assert.True(copy.IsLive);
        Assert.Contains(copy, scene.Roots);
    }

    [Fact]
    public void ALiveObjectCopiesLikeATemplateAndStaysWhereItWas()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var source = scene.CreateObject("arm", parent);
        var hand = scene.CreateObject("hand", source);
        var probe = source.AddComponent<CopyProbe>();
        probe.Target = hand;

        var copy = scene.Instantiate(source);

        // The copy does not join its source's parent; it starts without one, while the source
        // keeps its place.
        Assert.Null(copy.Parent);
        Assert.Same(copy.GetChild(0), copy.GetComponent<CopyProbe>()!.Target);
        Assert.Same(parent, source.Parent);
        // The hand was live already, so copying adds a second one.
        Assert.Equal(2, scene.LiveObjects.Count(o => o.Name == "hand"));
    }

    [Fact]
    public void ACopyPlacedUnderAParentAtAWorldPoseLandsThere()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        // Moved, turned and scaled, so that world and local poses cannot agree by chance. Taken as
        // local, a rotation of 45° under this parent would come out as 135°.
        parent.LocalPlacement = new Placement(new Vector3(10, 0, 0), 90f, new Vector3(2, 2, 1));
        var template = scene.CreateTemplate("t");

        var copy = scene.Instantiate(template, new Vector3(3, 4, 5), 45f, parent);

        Assert.Same(parent, copy.Parent);
        Approx.Equal(new Vector3(3, 4, 5), copy.Position);
        Approx.Angle(45f, copy.Rotation);
    }

    /// <summary>
    /// Keys are looked up in a different case than they were added, which works only if the
    /// comparer came along.
    /// </summary>
    [Fact]
    public void CopiedContainersKeepTheirComparersAndTheirOrder()
    {
        var scene = new Scene();
        var world = scene.CreateObject("world");
        var template = scene.CreateTemplate("t");
        var child = scene.CreateTemplate("child", template);
        var keyed = template.AddComponent<KeyedProbe>();
        keyed.ByKey["Lid"] = child;
        keyed.ByKey["World"] = world;
        keyed.Tags.Add("Heavy");
        keyed.Path.AddRange([new Vector2(3f, 1f), new Vector2(-1f, 2f), new Vector2(0f, 0f)]);
        keyed.Pairs.AddRange([(child, 1), (world, 2)]);

        var copy = scene.Instantiate(template).GetComponent<KeyedProbe>()!;

        Assert.Same(StringComparer.OrdinalIgnoreCase, copy.ByKey.Comparer);
        Assert.Same(copy.Object.GetChild(0), copy.ByKey["lid"]);
        Assert.Same(world, copy.ByKey["WORLD"]);
        // The keys keep the case and the order in which they were added.
        Assert.Equal(["Lid", "World"], copy.ByKey.Keys);
        Assert.Contains("heavy", copy.Tags);
        Assert.Equal(keyed.Path, copy.Path);
        Assert.NotSame(keyed.Path, copy.Path);

        // Value entries are shared as they are: what they point to is not remapped.
        Assert.Equal(keyed.Pairs, copy.Pairs);
    }

    /// <summary>
    /// Holds the container kinds whose comparer, order or value-type elements are under test. Pairs
    /// holds tuples, which are value types, unlike the entries of Items in CopyProbe.
    /// </summary>
    private sealed class KeyedProbe : Behaviour
    {
        public Dictionary<string, SceneObject> ByKey = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> Tags = new(StringComparer.OrdinalIgnoreCase);
        public List<Vector2> Path = [];
        public List<(SceneObject, int)> Pairs = [];
    }

    /// <summary>
    /// Maps a name from Containers to the field's object. An unknown name throws, so a misspelt row
    /// fails instead of comparing the wrong thing.
    /// </summary>
    private static object ContainerOf(CopyProbe p, string field) => field switch
    {
        "Items" => p.Items,
        "Slots" => p.Slots,
        "Weights" => p.Weights,
        "Grid" => p.Grid,
        "Entries" => p.Entries,
        "ByName" => p.ByName,
        "Touching" => p.Touching,
        "Readonly" => p.Readonly,
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };
}
