using Knockabout.Engine.Core;

namespace Knockabout.Game.Sound;

/// <summary>
/// Holds the material sound packs, indexed by the numbers of
/// <see cref="Vocabulary.SoundPackNumbers"/>. One sits on the main camera, where every
/// <see cref="HitSoundController"/> looks it up when it chooses a sound; it has no behaviour of
/// its own. Lifecycle: filled by the scene's builder, read for as long as the scene lives.
/// </summary>
public sealed class SoundController : Behaviour
{
    /// <summary>The packs; positions beyond the list, and null entries, play nothing.</summary>
    public SoundPack[]? pack;

    /// <summary>The controller on the scene's main camera; none when the camera or the controller is missing.</summary>
    public static SoundController? OnMainCamera(Scene scene) =>
        scene.MainCamera is { } camera && Component.Exists(camera) ? camera.Object.GetComponent<SoundController>() : null;

    /// <summary>The pack at <paramref name="index"/>; none when out of range or empty.</summary>
    public SoundPack? Pack(int index) => pack is { } packs && index >= 0 && index < packs.Length ? packs[index] : null;
}
