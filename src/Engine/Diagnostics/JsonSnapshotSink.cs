using System.Globalization;
using System.Text.Json;

namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// Writes a scene walk as JSON. Numbers that are not finite become the texts "NaN", "Infinity"
/// and "-Infinity" (JSON has no such numbers, and writing 0 would hide a fault).
/// </summary>
internal sealed class JsonSnapshotSink(Utf8JsonWriter writer) : ISnapshotSink
{
    public void StartObject() => writer.WriteStartObject();

    public void EndObject() => writer.WriteEndObject();

    public void StartArray() => writer.WriteStartArray();

    public void EndArray() => writer.WriteEndArray();

    public void Name(string name) => writer.WritePropertyName(name);

    public void Null() => writer.WriteNullValue();

    public void Value(bool value) => writer.WriteBooleanValue(value);

    public void Value(string value) => writer.WriteStringValue(value);

    public void Value(long value) => writer.WriteNumberValue(value);

    public void Value(ulong value) => writer.WriteNumberValue(value);

    public void Value(float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void Value(double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
