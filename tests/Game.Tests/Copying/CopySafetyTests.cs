using System.Numerics;
using System.Reflection;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Copying.Support;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Copying;

/// <summary>
/// A copy takes over what a component is (its settings, every behaviour's fields, its references,
/// remapped into the copy), never what running did to it inside the engine (handles, contacts,
/// velocities, caches, pending moves, live particles). Every component kind of the engine and the
/// game, found by reflection so a new kind is covered without a new test, sits on a falling box in
/// the game scene; it is copied once before anything runs and once after the box has been stepped,
/// has landed (contacts begun, persisted, ended), been held, dragged, turned, flung, and switched
/// off and on in flight. The two copies must read alike in every field except those listed in
/// <see cref="CarriedOver"/> and a game behaviour's own fields, and a copy may share with its source
/// nothing but assets.
/// </summary>
public sealed class CopySafetyTests
{
    private static readonly Vector3 CopyPlace = new(-30f, 40f, 0f);

    /// <summary>Fields a copy rightly takes over from a source that has run: the copy carries them as they are now.</summary>
    private static readonly HashSet<(Type Type, string Field)> CarriedOver =
    [
        // Not taken from the source at all: numbers the scene hands out in turn as each body and
        // collider registers, so a later copy simply draws later numbers.
        (typeof(Body), "serial"),
        (typeof(Body), "syncedVersion"),
        (typeof(Collider), "id"),

        // The scene's marks when a layout was last brought in line: a copy is brought in line as
        // it enters the world, so a later copy notes later marks.
        (typeof(RectLayout), "inLineLayouts"),
        (typeof(RectLayout), "inLinePlacements"),
        (typeof(RectLayout), "inLineStructure"),
        (typeof(RectLayout), "inLineScreen"),

        // A joint that has been built has its connected anchor and reference angle fixed from the
        // bodies' placement at that moment; a copy keeps the same joint, not a fresh one.
        (typeof(Joint), "connectedAnchor"),
        (typeof(Joint), "connectedAnchorConfigured"),
        (typeof(Joint), "referenceAngle"),
        (typeof(Joint), "referenceConfigured"),

        // Likewise the rest length a distance or spring joint measured, the axis a slider joint
        // took and the point a target joint first pulled toward, when first built.
        (typeof(LengthJoint), "distance"),
        (typeof(LengthJoint), "distanceConfigured"),
        (typeof(SliderJoint), "angle"),
        (typeof(SliderJoint), "angleConfigured"),
        (typeof(TargetJoint), "target"),
        (typeof(TargetJoint), "targetConfigured"),
    ];

    /// <summary>Kinds of object a copy shares with its source: the assets it was made with, and the scene itself with its systems (see <see cref="IsSharedKind"/>).</summary>
    private static readonly HashSet<Type> SharedAssetKinds =
        [typeof(Scene), typeof(PhysicsWorld), typeof(Texture), typeof(Sprite), typeof(PhysicsMaterial), typeof(AudioClip), typeof(AnimatorController), typeof(AnimationClip)];

    public static TheoryData<string> ComponentKinds()
    {
        var data = new TheoryData<string>();
        foreach (var type in new[] { typeof(SceneObject).Assembly, typeof(CameraMovementForPhone).Assembly }.SelectMany(a => a.GetTypes()))
        {
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            {
                data.Add(type.AssemblyQualifiedName!);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ComponentKinds))]
    public void A_copy_taken_after_the_component_ran_reads_as_one_taken_before(string kindName)
    {
        var kind = Type.GetType(kindName, throwOnError: true)!;
        var h = new GameHarness();
        var (subject, component) = BuildSubject(h, kind);
        var ids = new IdentityNumbers();

        var before = CopyAndRead(h, subject, component, ids);
        // The touch controller owns the target joints on what it holds and removes them all at the
        // release, so a target joint is only stepped and landed.
        Run(h, subject, touched: kind != typeof(TargetJoint));
        var after = CopyAndRead(h, subject, component, ids);

        var differences = before.Fields.Zip(after.Fields)
            .Where(p => p.First.Value != p.Second.Value && !IsCarriedOver(p.First.Field))
            .Select(p => $"{p.First.Field.DeclaringType!.Name}.{p.First.Path}: before {p.First.Value}, after {p.Second.Value}")
            .ToList();
        Assert.True(differences.Count == 0, "differs after running:\n" + string.Join("\n", differences));

        var shared = after.Shared.Where(s => !IsSharedKind(s.Type))
            .Select(s => $"{s.Field.DeclaringType!.Name}.{s.Path}: {s.Type.Name}")
            .ToList();
        Assert.True(shared.Count == 0, "shared with the source:\n" + string.Join("\n", shared));
    }

    /// <summary>An asset, the scene, or one of the scene's systems (its physics world, its particle store: one per scene).</summary>
    private static bool IsSharedKind(Type type) => SharedAssetKinds.Contains(type) || typeof(SceneSystem).IsAssignableFrom(type);

    /// <summary>
    /// A game behaviour's own fields are its configuration and working state, which a copy takes
    /// over (a copied wounded human stays wounded) unless the behaviour marks one as its own
    /// instance's; the engine's fields are compared strictly but for the list above.
    /// </summary>
    private static bool IsCarriedOver(FieldInfo field) =>
        (field.DeclaringType!.Assembly == typeof(CameraMovementForPhone).Assembly && field.GetCustomAttribute<NotCopiedAttribute>() is null)
        || CarriedOver.Contains((field.DeclaringType, field.Name));

    /// <summary>
    /// A dynamic box above the ground with one plain child, carrying the kind (or, for a collider
    /// kind, shaped by it); joints hold on to a body outside it.
    /// </summary>
    private static (SceneObject Subject, Component Component) BuildSubject(GameHarness h, Type kind)
    {
        var anchor = h.Crate(new Vector2(4f, 6f), name: "Anchor");
        var subject = h.Scene.CreateObject("Subject");
        subject.LocalPosition = new Vector3(0f, 1.5f, 0f);
        h.Scene.CreateObject("Part", subject).LocalPosition = new Vector3(0.25f, 0f, 0f);
        var body = subject.AddComponent<Body>();
        body.Mass = 2f;
        Component? component = kind == typeof(Body) ? body : null;
        if (typeof(Collider).IsAssignableFrom(kind))
        {
            component = Add(subject, kind);
        }
        else
        {
            subject.AddComponent<BoxCollider>().Size = Vector2.One;
        }

        component ??= Add(subject, kind);
        if (component is Joint joint)
        {
            joint.ConnectedBody = anchor.GetComponent<Body>();
        }

        return (subject, component);
    }

    private static Component Add(SceneObject o, Type kind) =>
        (Component)typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent))!.MakeGenericMethod(kind).Invoke(o, null)!;

    /// <summary>
    /// Lands (contacts begin and persist); then, when touched, is held, dragged up (the contacts
    /// end), turned with a second finger and flung; in flight it is switched off for a frame and on
    /// again, so what it kept while out of the world is in play too when it is copied.
    /// </summary>
    private static void Run(GameHarness h, SceneObject subject, bool touched)
    {
        h.Step(45);
        if (!touched)
        {
            return;
        }

        var at = new Vector2(subject.Position.X, subject.Position.Y);
        h.Down(0, at);
        h.Step(3);
        var up = at + new Vector2(1f, 2f);
        h.Move(0, up);
        h.Step(10);
        var finger0 = h.ScreenOf(up);
        h.DownAtScreen(1, finger0 + new Vector2(150f, 40f));
        h.Step(5);
        h.MoveOnScreen(1, finger0 + new Vector2(60f, 140f));
        h.Step(5);
        h.Up(1);
        h.Step(2);
        h.Move(0, up + new Vector2(3f, 2f));
        h.Step(2);
        h.Up(0);
        h.Step(3);
        subject.SetActive(false);
        h.Step();
        subject.SetActive(true);
        h.Step(2);
    }

    /// <summary>Copies the subject far off, reads the copy's component at the same place on it, and takes the copy out of the scene again.</summary>
    private static CopiedState CopyAndRead(GameHarness h, SceneObject subject, Component component, IdentityNumbers ids)
    {
        var copy = h.Scene.Instantiate(subject, CopyPlace, 0f);
        int index = subject.Components.ToList().IndexOf(component);
        var state = CopiedState.Read(copy.Components[index], component, copy, ids);
        copy.SetActive(false);
        h.Scene.Destroy(copy);
        return state;
    }
}
