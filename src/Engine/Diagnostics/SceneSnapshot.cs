using System.Globalization;
using System.Text;
using System.Text.Json;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// What a tester or a replay reads of a scene. <see cref="ToJson"/> writes the readable snapshot
/// (docs/scene-snapshot.md): time, every active and inactive object with its placement, body,
/// behaviours' public and private fields and animator parameters, the camera, the joints and the
/// widgets. <see cref="StateHash"/> folds the part a replay must reproduce (time and every active
/// object's name, placement, body state and public fields) into one number, so two runs can be
/// compared in one line. Both come from one walk of the scene and change nothing in it.
/// </summary>
public static class SceneSnapshot
{
    public const int FormatVersion = 2;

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
            new SnapshotWalker(new JsonSnapshotSink(w), SnapshotScope.Full).WriteSceneMembers(scene);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// The replay hash: 64-bit FNV-1a over the replay content, walked in scene order with floats
    /// written as their shortest round-trip text. Equal scenes give equal hashes in any process.
    /// </summary>
    public static ulong StateHash(Scene scene)
    {
        var sink = new HashSnapshotSink();
        sink.StartObject();
        new SnapshotWalker(sink, SnapshotScope.Replay).WriteSceneMembers(scene);
        sink.EndObject();
        return sink.Hash;
    }

    /// <summary>"state_hash=0123456789abcdef frame=N": the hash as 16 lower-case hex digits and the frames run.</summary>
    public static string HashLine(Scene scene) =>
        string.Create(CultureInfo.InvariantCulture, $"state_hash={StateHash(scene):x16} frame={scene.Time.FrameCount}");
}
