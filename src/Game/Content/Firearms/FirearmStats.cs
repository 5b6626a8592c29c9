using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Firearms;

/// <summary>
/// What makes one firearm of the catalogue: its picture, mass (kg), the values its <c>Gun</c>
/// hands its bullets (damage in limb health points, penetration in hundredths of a budget),
/// recoil (newtons, negative kicks back), delay between shots in continuous fire (s), bullet
/// speed (m/s), where the muzzle and the ejection port sit (texture pixels from the lower left),
/// how long the shot clip runs (s, during which activation does nothing), how long the flash shows
/// (s) and the shot sound.
/// </summary>
public sealed record FirearmStats(
    string Name,
    Texture Art,
    float Mass,
    float Damage,
    float Penetration,
    float Recoil,
    float ShootingDelay,
    float BulletSpeed,
    Vector2 MuzzlePixel,
    Vector2 EjectPixel,
    Vector2 BoltPixel,
    float ShotClipSeconds,
    float FlashSeconds,
    AudioClip Sound);
