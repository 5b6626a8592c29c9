using Knockabout.Engine.Audio;
using Knockabout.Game.Sound;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Content.Sounds;

/// <summary>
/// Every clip the game plays, synthesised from <see cref="SoundRecipes"/>: the material sounds
/// (several variants of each kind) that fill the sound controller's packs, and the weapons'
/// shots, blast and fuse. Clips never change once made, so one library serves every scene of the
/// process: <see cref="Shared"/> builds it on first use (about 40 s of sound in all,
/// some 0.15 s of work at start-up) and keeps it.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>Variants of each impact sound.</summary>
    public const int ImpactVariants = 4;

    /// <summary>Variants of each bullet-impact sound.</summary>
    public const int BulletImpactVariants = 3;

    /// <summary>Variants of each friction loop.</summary>
    public const int FrictionVariants = 2;

    private static readonly Lazy<SoundLibrary> Built = new(() => new SoundLibrary());

    private readonly AudioClip[] woodImpacts = Variants(ImpactVariants, SoundRecipes.WoodImpact);
    private readonly AudioClip[] woodBulletImpacts = Variants(BulletImpactVariants, SoundRecipes.WoodBulletImpact);
    private readonly AudioClip[] woodFriction = Variants(FrictionVariants, SoundRecipes.WoodFriction);
    private readonly AudioClip[] mechanicImpacts = Variants(ImpactVariants, SoundRecipes.MechanicImpact);
    private readonly AudioClip[] metalBulletImpacts = Variants(BulletImpactVariants, SoundRecipes.MetalBulletImpact);
    private readonly AudioClip[] metalFriction = Variants(FrictionVariants, SoundRecipes.MetalFriction);
    private readonly AudioClip[] weaponImpacts = Variants(ImpactVariants, SoundRecipes.WeaponImpact);
    private readonly AudioClip[] melleeImpacts = Variants(ImpactVariants, SoundRecipes.MelleeImpact);
    private readonly AudioClip[] fleshImpacts = Variants(ImpactVariants, SoundRecipes.FleshImpact);
    private readonly AudioClip[] fleshBulletImpacts = Variants(BulletImpactVariants, SoundRecipes.FleshBulletImpact);
    private readonly AudioClip[] fleshFriction = Variants(FrictionVariants, SoundRecipes.FleshFriction);

    private SoundLibrary()
    {
        PistolShot = SoundRecipes.Gunshot("Pistol Shot", brightHz: 7000f, punchHz: 110f, crack: 0.035f, tail: 0.08f, drive: 2f, seed: 5000);
        RifleShot = SoundRecipes.Gunshot("Rifle Shot", brightHz: 9000f, punchHz: 90f, crack: 0.025f, tail: 0.06f, drive: 2.5f, seed: 5100);
        HeavyRifleShot = SoundRecipes.Gunshot("Heavy Rifle Shot", brightHz: 6000f, punchHz: 55f, crack: 0.06f, tail: 0.16f, drive: 3f, seed: 5200);
        Explosion = SoundRecipes.Explosion(0);
        FuseHiss = SoundRecipes.FuseHiss(0);
    }

    /// <summary>The process's one library, built on first use.</summary>
    public static SoundLibrary Shared => Built.Value;

    /// <summary>A pistol's shot: a sharp crack with a short tail.</summary>
    public AudioClip PistolShot { get; }

    /// <summary>An automatic rifle's shot: short and bright, so a burst stays distinct.</summary>
    public AudioClip RifleShot { get; }

    /// <summary>A heavy rifle's shot: deep and long.</summary>
    public AudioClip HeavyRifleShot { get; }

    /// <summary>An explosion, about 2.5 s with its rumble.</summary>
    public AudioClip Explosion { get; }

    /// <summary>A lit fuse's hiss; a seamless loop (play it looping while the fuse burns).</summary>
    public AudioClip FuseHiss { get; }

    /// <summary>
    /// The bullet-impact variants of a material: "Wood", "Metal" and "Flesh" have their own;
    /// any other name (or none) has none, as such a surface makes no bullet sound.
    /// </summary>
    public IReadOnlyList<AudioClip> BulletImpacts(string? materialName) => materialName switch
    {
        MaterialNames.Wood => woodBulletImpacts,
        MaterialNames.Metal => metalBulletImpacts,
        MaterialNames.Flesh => fleshBulletImpacts,
        _ => [],
    };

    /// <summary>
    /// The five packs in the order of <see cref="SoundPackNumbers"/>, new entries for one sound
    /// controller (the clips are shared). The weapon and melee packs only have impacts: bullet
    /// impacts and friction of any metal come from the mechanic pack.
    /// </summary>
    public SoundPack[] CreatePacks() =>
    [
        new SoundPack { name = "Wood", softImpact = woodImpacts, bulletImpact = woodBulletImpacts, friction = woodFriction },
        new SoundPack { name = "Metal Mechanic", softImpact = mechanicImpacts, bulletImpact = metalBulletImpacts, friction = metalFriction },
        new SoundPack { name = "Metal Weapon", softImpact = weaponImpacts, bulletImpact = [], friction = [] },
        new SoundPack { name = "Metal Mellee Weapon", softImpact = melleeImpacts, bulletImpact = [], friction = [] },
        new SoundPack { name = "Flesh", softImpact = fleshImpacts, bulletImpact = fleshBulletImpacts, friction = fleshFriction },
    ];

    private static AudioClip[] Variants(int count, Func<int, AudioClip> recipe)
    {
        var clips = new AudioClip[count];
        for (int i = 0; i < count; i++)
        {
            clips[i] = recipe(i);
        }

        return clips;
    }
}
