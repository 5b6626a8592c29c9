namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// Receives a walk of the scene (<see cref="SnapshotWalker"/>) as a stream of JSON-shaped tokens:
/// objects with named members, arrays and plain values. One walk feeds either the readable
/// snapshot (<see cref="JsonSnapshotSink"/>) or the replay hash (<see cref="HashSnapshotSink"/>),
/// so both always describe the same content. Floats arrive as the scene holds them (a negative
/// zero already turned into zero); each sink decides how to write values that are not finite.
/// </summary>
internal interface ISnapshotSink
{
    void StartObject();

    void EndObject();

    void StartArray();

    void EndArray();

    /// <summary>The name of the next member of the open object.</summary>
    void Name(string name);

    void Null();

    void Value(bool value);

    void Value(string value);

    void Value(long value);

    void Value(ulong value);

    void Value(float value);

    void Value(double value);
}
