using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// Writes a JSON snapshot of a scene for testers: the time scale and every active object with its
/// name, tag, layer, parent, child index, world placement, body state and each behaviour's public
/// fields (numbers, flags, texts, vectors, enums; references as object names; lists as arrays).
/// The format is described in docs/scene-snapshot.md.
/// </summary>
public static class SceneSnapshot
{
    public const int FormatVersion = 1;

    public static void WriteFile(Scene scene, string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }

        File.WriteAllText(path, ToJson(scene), new UTF8Encoding(false));
    }

    public static string ToJson(Scene scene)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteNumber("frame", scene.Time.FrameCount);
            w.WriteNumber("timeScale", scene.Time.TimeScale);
            w.WriteNumber("elapsed", scene.Time.Elapsed);
            w.WriteStartArray("objects");
            foreach (var root in scene.Roots)
            {
                WriteTree(w, root);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteTree(Utf8JsonWriter w, SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }

        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("tag", o.Tag);
        w.WriteNumber("layer", o.Layer);
        if (o.Parent is null)
        {
            w.WriteNull("parent");
        }
        else
        {
            w.WriteString("parent", o.Parent.Name);
        }

        w.WriteNumber("childIndex", o.SiblingIndex);
        WriteVector(w, "position", o.Position);
        w.WriteNumber("rotation", Finite(o.Rotation));
        WriteVector(w, "scale", o.LossyScale);
        WriteVector(w, "localPosition", o.LocalPosition);
        if (o.GetComponent<Body>() is { } body)
        {
            w.WriteStartObject("body");
            w.WriteString("kind", body.Kind.ToString());
            WriteVector(w, "velocity", body.Velocity);
            w.WriteNumber("angularVelocity", Finite(body.AngularVelocity));
            w.WriteNumber("mass", Finite(body.Mass));
            w.WriteNumber("gravityScale", Finite(body.GravityScale));
            w.WriteBoolean("freezeX", body.FreezeX);
            w.WriteBoolean("freezeY", body.FreezeY);
            w.WriteBoolean("freezeRotation", body.FreezeRotation);
            w.WriteEndObject();
        }

        w.WriteStartArray("behaviours");
        foreach (var c in o.Components)
        {
            if (c is Behaviour b && !b.IsDestroyed)
            {
                WriteBehaviour(w, b);
            }
        }

        w.WriteEndArray();
        w.WriteEndObject();
        foreach (var child in o.Children)
        {
            WriteTree(w, child);
        }
    }

    private static void WriteBehaviour(Utf8JsonWriter w, Behaviour b)
    {
        w.WriteStartObject();
        w.WriteString("type", b.GetType().Name);
        w.WriteBoolean("enabled", b.Enabled);
        w.WriteStartObject("fields");
        foreach (var f in b.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(b), 0);
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool v:
                w.WriteBooleanValue(v);
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case float f:
                w.WriteNumberValue(Finite(f));
                break;
            case double d:
                w.WriteNumberValue(double.IsFinite(d) ? d : 0);
                break;
            case int or long or short or byte or uint or ulong:
                w.WriteNumberValue(Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Enum e:
                w.WriteStringValue(e.ToString());
                break;
            case Vector2 v2:
                WriteVectorValue(w, new Vector3(v2, 0), 2);
                break;
            case Vector3 v3:
                WriteVectorValue(w, v3, 3);
                break;
            case SceneObject so:
                if (SceneObject.Exists(so))
                {
                    w.WriteStringValue(so.Name);
                }
                else
                {
                    w.WriteNullValue();
                }

                break;
            case Component c:
                if (Component.Exists(c))
                {
                    w.WriteStringValue(c.Object.Name);
                }
                else
                {
                    w.WriteNullValue();
                }

                break;
            case IList list when depth < 2:
                w.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(w, item, depth + 1);
                }

                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(value.GetType().Name);
                break;
        }
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WritePropertyName(name);
        WriteVectorValue(w, v, 3);
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WritePropertyName(name);
        WriteVectorValue(w, new Vector3(v, 0), 2);
    }

    private static void WriteVectorValue(Utf8JsonWriter w, Vector3 v, int n)
    {
        w.WriteStartArray();
        w.WriteNumberValue(Finite(v.X));
        w.WriteNumberValue(Finite(v.Y));
        if (n == 3)
        {
            w.WriteNumberValue(Finite(v.Z));
        }

        w.WriteEndArray();
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
