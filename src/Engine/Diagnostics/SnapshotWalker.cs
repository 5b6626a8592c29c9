/*
 * Turns a live scene into the ordered token stream behind both the readable snapshot and the
 * replay hash. WriteSceneMembers is the way in, called between the sink's opening and closing of
 * the outer object; it walks the object trees and, in the full scope, goes on to the camera,
 * joints and widgets. Small helpers each pair a name with its value, and WriteValue turns
 * reflected fields and joint settings into tokens by their run-time type. The walker holds just
 * the sink and the scope, so a result depends on the scene and on the order of calls here. In the
 * replay scope that order, like each name written, is part of the hash.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// Walks a scene into an <see cref="ISnapshotSink"/>, in a fixed order: roots in scene order,
/// each object before its children, components in the order they were added. The
/// <see cref="SnapshotScope.Replay"/> walk is the content of the replay hash; the
/// <see cref="SnapshotScope.Full"/> walk adds what a tester reads but a replay need not pin down
/// (docs/scene-snapshot.md). A walk reads the scene and changes nothing in it.
/// </summary>
internal sealed class SnapshotWalker(ISnapshotSink sink, SnapshotScope scope)
{
    /// <summary>Lists inside lists are written; deeper nesting is written as the type name.</summary>
    private const int MaxListDepth = 2;

    /// <summary>
    /// Guards what must stay out of the replay hash: a token written in a shared method without
    /// this check changes the hash of every scene that reaches it.
    /// </summary>
    private bool Full => scope == SnapshotScope.Full;

    /// <summary>The members after the format number: time, the objects and, in the full scope, the rest.</summary>
    public void WriteSceneMembers(Scene scene)
    {
        // Writes bare members, so the caller must already have an object open; SceneSnapshot does
        // this for both sinks and closes it afterwards.
        sink.Name("frame");
        sink.Value(scene.Time.FrameCount);
        Number("timeScale", scene.Time.TimeScale);
        Number("elapsed", scene.Time.Elapsed);
        sink.Name("objects");
        WriteObjects(scene, active: true);
        // The replay content ends here, so the camera, joints, widgets and inactive objects can
        // differ between two runs without changing their hash.
        if (!Full)
        {
            return;
        }

        sink.Name("inactiveObjects");
        WriteObjects(scene, active: false);
        WriteCamera(scene.MainCamera);
        WriteJoints(scene);
        WriteWidgets(scene);
    }

    // ---- objects ---------------------------------------------------------------------------

    private void WriteObjects(Scene scene, bool active)
    {
        // The array is flat: children follow their parent as further elements, and the hierarchy
        // can be read only from each object's "parent" and "childIndex".
        sink.StartArray();
        foreach (var root in scene.Roots)
        {
            WriteTree(root, active);
        }

        sink.EndArray();
    }

    /// <summary>Active objects stop at the first inactive one; inactive ones are every object below it too.</summary>
    private void WriteTree(SceneObject o, bool active)
    {
        // A destroyed object hides its whole subtree in both passes. An inactive one ends only the
        // active pass, as the inactive pass has to go through active objects to reach inactive
        // ones below them.
        if (o.IsDestroyed || (active && !o.ActiveInHierarchy))
        {
            return;
        }

        // With active A, its inactive child B and B's child C, the active pass writes A and stops
        // at B; the inactive pass skips A, then writes B and C. No object lands in both lists.
        if (o.ActiveInHierarchy == active)
        {
            WriteObject(o);
        }

        foreach (var child in o.Children)
        {
            WriteTree(child, active);
        }
    }

    private void WriteObject(SceneObject o)
    {
        sink.StartObject();
        Text("name", o.Name);
        Text("tag", o.Tag);
        sink.Name("layer");
        sink.Value(o.Layer);
        sink.Name("parent");
        if (o.Parent is null)
        {
            sink.Null();
        }
        else
        {
            sink.Value(o.Parent.Name);
        }

        sink.Name("childIndex");
        sink.Value(o.SiblingIndex);
        Vector("position", o.Position);
        Number("rotation", o.Rotation);
        Vector("scale", o.LossyScale);
        Vector("localPosition", o.LocalPosition);
        // Without a body the member is left out, not written as null, so gaining or losing a body
        // changes the hash even if nothing moves.
        if (o.GetComponent<Body>() is { } body)
        {
            WriteBody(body);
        }

        sink.Name("behaviours");
        sink.StartArray();
        foreach (var c in o.Components)
        {
            // Disabled behaviours are still written, with their "enabled" flag; only destroyed
            // ones are passed over.
            if (c is Behaviour b && !b.IsDestroyed)
            {
                WriteBehaviour(b);
            }
        }

        sink.EndArray();
        if (Full)
        {
            WriteAnimators(o);
        }

        sink.EndObject();
    }

    private void WriteBody(Body body)
    {
        sink.Name("body");
        sink.StartObject();
        // The kind goes out as its text, so the hash depends on that text and not on an underlying
        // number.
        Text("kind", body.Kind.ToString());
        Vector("velocity", body.Velocity);
        Number("angularVelocity", body.AngularVelocity);
        Number("mass", body.Mass);
        Number("gravityScale", body.GravityScale);
        Flag("freezeX", body.FreezeX);
        Flag("freezeY", body.FreezeY);
        Flag("freezeRotation", body.FreezeRotation);
        sink.EndObject();
    }

    private void WriteBehaviour(Behaviour b)
    {
        sink.StartObject();
        Text("type", SnapshotTypeName.Of(b.GetType()));
        Flag("enabled", b.Enabled);
        // Looked up by run-time type, so fields of derived behaviours are included. Adding or
        // renaming a public field changes the hash of scenes where the behaviour is on an active
        // object; a non-public one does not. An auto-property counts as non-public here, even a
        // public one, because its backing field is private.
        var fields = SnapshotFields.Of(b.GetType());
        sink.Name("fields");
        WriteFields(b, fields.Public);
        if (Full)
        {
            sink.Name("privateFields");
            WriteFields(b, fields.Private);
        }

        sink.EndObject();
    }

    private void WriteFields(object owner, IReadOnlyList<(string Name, FieldInfo Field)> fields)
    {
        sink.StartObject();
        foreach (var (name, field) in fields)
        {
            sink.Name(name);
            // Starts at depth 0, so a list held directly by a field is the first of the permitted
            // list levels.
            WriteValue(field.GetValue(owner), 0);
        }

        sink.EndObject();
    }

    private void WriteAnimators(SceneObject o)
    {
        sink.Name("animators");
        sink.StartArray();
        foreach (var c in o.Components)
        {
            if (c is not Animator a || a.IsDestroyed)
            {
                continue;
            }

            sink.StartObject();
            Flag("enabled", a.Enabled);
            Text("state", a.CurrentStateName);
            Number("stateTime", a.StateTime);
            Number("speed", a.Speed);
            sink.Name("floats");
            sink.StartObject();
            // Sorted because a dictionary promises no enumeration order, and two equal animators
            // should read the same.
            foreach (var (name, value) in Sorted(a.FloatParameters))
            {
                Number(name, value);
            }

            sink.EndObject();
            sink.Name("bools");
            sink.StartObject();
            foreach (var (name, value) in Sorted(a.BoolParameters))
            {
                Flag(name, value);
            }

            sink.EndObject();
            sink.EndObject();
        }

        sink.EndArray();
    }

    private static List<KeyValuePair<string, T>> Sorted<T>(IReadOnlyDictionary<string, T> parameters)
    {
        var list = new List<KeyValuePair<string, T>>(parameters);
        // Ordinal comparison keeps the order independent of the machine's culture: "Zoom" comes
        // before "aim", since 'Z' is 90 and 'a' is 97. The sort works on a copy, leaving the
        // animator's own dictionary alone.
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    // ---- the rest of the full scope --------------------------------------------------------

    private void WriteCamera(Camera? camera)
    {
        sink.Name("camera");
        // A missing or destroyed camera is written as an explicit null, so the member is present
        // in every full snapshot.
        if (camera is null || camera.IsDestroyed)
        {
            sink.Null();
            return;
        }

        sink.StartObject();
        Text("object", camera.Object.Name);
        Vector("position", camera.Object.Position);
        Number("orthographicSize", camera.OrthographicSize);
        sink.EndObject();
    }

    private void WriteJoints(Scene scene)
    {
        sink.Name("joints");
        sink.StartArray();
        // Joints come in the order of the scene's live list, not in the tree order used for
        // objects and widgets.
        foreach (var o in scene.LiveObjects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            foreach (var c in o.Components)
            {
                if (c is Joint j && !j.IsDestroyed)
                {
                    WriteJoint(j);
                }
            }
        }

        sink.EndArray();
    }

    private void WriteJoint(Joint j)
    {
        sink.StartObject();
        Text("kind", SnapshotTypeName.Of(j.GetType()));
        Text("object", j.Object.Name);
        ObjectName("body", j.Body?.Object);
        ObjectName("connected", j.ConnectedBody?.Object);
        Vector("anchor", j.Anchor);
        Vector("connectedAnchor", j.ConnectedAnchor);
        sink.Name("limits");
        // Hinge limits are angles and slider limits are translations, under the same member names;
        // "kind" tells a reader which applies. Other kinds get null.
        switch (j)
        {
            case HingeJoint h:
                Limits(h.UseLimits, h.LowerAngle, h.UpperAngle);
                break;
            case SliderJoint s:
                Limits(s.UseLimits, s.LowerTranslation, s.UpperTranslation);
                break;
            default:
                sink.Null();
                break;
        }

        Number("breakForce", j.BreakForce);
        Flag("enableCollision", j.EnableCollision);
        Flag("enabled", j.Enabled);
        Flag("simulated", j.IsSimulated);
        sink.Name("settings");
        sink.StartObject();
        // Found by reflection, so a new joint kind shows its settings without a change here. The
        // getters really run, so one with a side effect would break the rule that a walk changes
        // nothing.
        foreach (var p in KindProperties(j.GetType()))
        {
            sink.Name(p.Name);
            WriteValue(p.GetValue(j), 0);
        }

        sink.EndObject();
        sink.EndObject();
    }

    private void Limits(bool used, float lower, float upper)
    {
        sink.StartObject();
        // The bounds are written even when the limits are off, so this flag must be read along
        // with them.
        Flag("enabled", used);
        Number("lower", lower);
        Number("upper", upper);
        sink.EndObject();
    }

    /// <summary>A joint kind's own readable properties (below <see cref="Joint"/>), base kinds first, in declaration order.</summary>
    private static List<PropertyInfo> KindProperties(Type type)
    {
        var chain = new List<Type>();
        // Collects from the derived type upwards and is reversed below, so a kind B derived from A
        // lists A's properties first. Joint's own properties are excluded; WriteJoint names the
        // ones it wants itself.
        for (var t = type; t is not null && t != typeof(Joint); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var list = new List<PropertyInfo>();
        foreach (var t in chain)
        {
            var declared = t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // Reflection guarantees no order, so the metadata token supplies the declaration
            // order.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var p in declared)
            {
                // Indexers are skipped because the caller reads each property without index
                // arguments.
                if (p.CanRead && p.GetIndexParameters().Length == 0)
                {
                    list.Add(p);
                }
            }
        }

        return list;
    }

    private void WriteWidgets(Scene scene)
    {
        sink.Name("widgets");
        sink.StartArray();
        foreach (var root in scene.Roots)
        {
            WriteWidgetTree(root);
        }

        sink.EndArray();
    }

    /// <summary>
    /// One pass covers active and inactive objects alike, unlike WriteTree; each widget's "active"
    /// flag tells them apart.
    /// </summary>
    private void WriteWidgetTree(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        foreach (var c in o.Components)
        {
            if (c is Widget w && !w.IsDestroyed)
            {
                WriteWidget(w);
            }
        }

        foreach (var child in o.Children)
        {
            WriteWidgetTree(child);
        }
    }

    private void WriteWidget(Widget w)
    {
        sink.StartObject();
        Text("path", PathOf(w.Object));
        Text("kind", SnapshotTypeName.Of(w.GetType()));
        // Needs both the object to be active in the hierarchy and the widget itself to be enabled.
        Flag("active", w.Object.ActiveInHierarchy && w.Enabled);
        Flag("interactable", w.Interactable);
        var r = w.GetScreenRect();
        sink.Name("rect");
        sink.StartArray();
        Float(r.X);
        Float(r.Y);
        Float(r.Width);
        Float(r.Height);
        sink.EndArray();
        // A widget kind without a case here gets just the common members above; one with a value
        // worth reading needs its own case.
        switch (w)
        {
            case Slider s:
                Number("value", s.Value);
                Number("minValue", s.MinValue);
                Number("maxValue", s.MaxValue);
                break;
            case Toggle t:
                Flag("isOn", t.IsOn);
                break;
            case TextLabel l:
                Text("text", l.Text);
                break;
        }

        sink.EndObject();
    }

    /// <summary>"Canvas/TimePanel/Pause": the names from the root down.</summary>
    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        // Climbs from the widget's object to the root, so the names arrive leaf first and are
        // reversed before joining. A root gives its own name alone.
        for (var p = o; p is not null; p = p.Parent)
        {
            names.Add(p.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    // ---- values ----------------------------------------------------------------------------

    private void WriteValue(object? value, int depth)
    {
        switch (value)
        {
            case null:
                sink.Null();
                break;
            case bool v:
                sink.Value(v);
                break;
            case string s:
                sink.Value(s);
                break;
            case float f:
                Float(f);
                break;
            case double d:
                // Negative zero equals zero, so it becomes plain zero; otherwise "-0" and "0"
                // would hash differently for equal values. NaN fails the comparison and passes
                // through unchanged.
                sink.Value(d == 0 ? 0d : d);
                break;
            // Each of these types fits in a long, uint included. ulong has its own case because a
            // value above 9223372036854775807 would make ToInt64 throw.
            case int or long or short or sbyte or byte or ushort or uint:
                sink.Value(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ulong u:
                sink.Value(u);
                break;
            case char ch:
                sink.Value(ch.ToString());
                break;
            case Enum e:
                sink.Value(e.ToString());
                break;
            case Vector2 v2:
                VectorValue(v2.X, v2.Y);
                break;
            case Vector3 v3:
                VectorValue(v3.X, v3.Y, v3.Z);
                break;
            case Vector4 v4:
                VectorValue(v4.X, v4.Y, v4.Z, v4.W);
                break;
            case ColorF c:
                VectorValue(c.R, c.G, c.B, c.A);
                break;
            case Color32 c:
                sink.StartArray();
                sink.Value((long)c.R);
                sink.Value((long)c.G);
                sink.Value((long)c.B);
                sink.Value((long)c.A);
                sink.EndArray();
                break;
            case SceneObject so:
                // References are written by name and not followed, which keeps objects that point
                // at each other from recursing. One that no longer exists reads the same as an
                // unset one.
                if (SceneObject.Exists(so))
                {
                    sink.Value(so.Name);
                }
                else
                {
                    sink.Null();
                }

                break;
            case Component c:
                if (Component.Exists(c) && c.Owner is { } owner)
                {
                    sink.Value(owner.Name);
                }
                else
                {
                    sink.Null();
                }

                break;
            // A field's list is at depth 0 and lists inside it at depth 1; at depth 2 the guard
            // fails. So an int[][] is written in full, while an int[][][] shows its innermost
            // arrays as "Int32[]". The limit also ends the walk of a list that contains itself.
            case IList list when depth < MaxListDepth:
                sink.StartArray();
                foreach (var item in list)
                {
                    WriteValue(item, depth + 1);
                }

                sink.EndArray();
                break;
            default:
                // Only the type name is written, so changes inside such a value, a dictionary for
                // example, reach neither the snapshot nor the hash.
                sink.Value(SnapshotTypeName.Of(value.GetType()));
                break;
        }
    }

    private void Float(float v) => sink.Value(v == 0 ? 0f : v);

    private void Number(string name, float v)
    {
        sink.Name(name);
        Float(v);
    }

    /// <summary>
    /// The overload follows the declared type, and the hash marks float and double differently, so
    /// changing a property from one to the other alters the hash even for equal values.
    /// </summary>
    private void Number(string name, double v)
    {
        sink.Name(name);
        sink.Value(v == 0 ? 0d : v);
    }

    private void Flag(string name, bool v)
    {
        sink.Name(name);
        sink.Value(v);
    }

    private void Text(string name, string v)
    {
        sink.Name(name);
        sink.Value(v);
    }

    /// <summary>
    /// Takes null as well as an object that no longer exists, and writes null for both, so joints
    /// can pass a missing body straight in.
    /// </summary>
    private void ObjectName(string name, SceneObject? o)
    {
        sink.Name(name);
        if (SceneObject.Exists(o))
        {
            sink.Value(o.Name);
        }
        else
        {
            sink.Null();
        }
    }

    private void Vector(string name, Vector2 v)
    {
        sink.Name(name);
        VectorValue(v.X, v.Y);
    }

    private void Vector(string name, Vector3 v)
    {
        sink.Name(name);
        VectorValue(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// Each component goes through Float, so the vector (1, -0) is written as [1, 0].
    /// </summary>
    private void VectorValue(params ReadOnlySpan<float> values)
    {
        sink.StartArray();
        foreach (float v in values)
        {
            Float(v);
        }

        sink.EndArray();
    }
}
