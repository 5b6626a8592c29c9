using System.Globalization;
using System.Text;

namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// Folds a scene walk into a 64-bit FNV-1a hash over UTF-8 bytes. Each token is a kind byte
/// followed by its text and a 0 byte, so "[1, 2]" and "[12]" differ. Floats are written with the
/// shortest text that reads back to the same float (invariant culture, "R"), so the hash changes
/// exactly when a value does; NaN and the infinities hash as their names. Nothing here depends on
/// the process (no string hash codes, no culture).
/// </summary>
internal sealed class HashSnapshotSink : ISnapshotSink
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private readonly byte[] buffer = new byte[256];

    public ulong Hash { get; private set; } = OffsetBasis;

    public void StartObject() => Token('{', "");

    public void EndObject() => Token('}', "");

    public void StartArray() => Token('[', "");

    public void EndArray() => Token(']', "");

    public void Name(string name) => Token(':', name);

    public void Null() => Token('n', "");

    public void Value(bool value) => Token('b', value ? "1" : "0");

    public void Value(string value) => Token('s', value);

    public void Value(long value) => Token('i', value.ToString(CultureInfo.InvariantCulture));

    public void Value(ulong value) => Token('i', value.ToString(CultureInfo.InvariantCulture));

    public void Value(float value) => Token('f', value.ToString("R", CultureInfo.InvariantCulture));

    public void Value(double value) => Token('d', value.ToString("R", CultureInfo.InvariantCulture));

    private void Token(char kind, string text)
    {
        Add((byte)kind);
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[] bytes = max <= buffer.Length ? buffer : new byte[max];
        int n = Encoding.UTF8.GetBytes(text, bytes);
        for (int i = 0; i < n; i++)
        {
            Add(bytes[i]);
        }

        Add(0);
    }

    private void Add(byte b) => Hash = (Hash ^ b) * Prime;
}
