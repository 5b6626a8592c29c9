/*
 * Checks the game's synthesized clips by measuring their samples, and the way the library groups
 * them into packs. OneShots and Loops gather clips from the shared library, partly by walking its
 * packs, and feed them to theories that use Peak to judge loudness over short windows. The
 * remaining tests cover pack order, sharing of clips, lookup by material and repeatability.
 */
using Knockabout.Engine.Audio;
using Knockabout.Game.Content.Sounds;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Sound;

public class SoundLibraryTests
{
    private static readonly SoundLibrary Library = SoundLibrary.Shared;

    public static TheoryData<string, AudioClip> OneShots()
    {
        var data = new TheoryData<string, AudioClip>
        {
            { "pistol", Library.PistolShot },
            { "rifle", Library.RifleShot },
            { "heavy rifle", Library.HeavyRifleShot },
            { "explosion", Library.Explosion },
        };
        // Both clip lists must be present in each pack: a null one throws here, while the cases
        // are being gathered, before any clip is measured.
        foreach (var pack in Library.CreatePacks())
        {
            foreach (var clip in pack.softImpact!.Concat(pack.bulletImpact!))
            {
                data.Add(pack.name, clip);
            }
        }

        return data;
    }

    public static TheoryData<string, AudioClip> Loops()
    {
        var data = new TheoryData<string, AudioClip> { { "fuse", Library.FuseHiss } };
        foreach (var pack in Library.CreatePacks())
        {
            foreach (var clip in pack.friction!)
            {
                data.Add(pack.name, clip);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShots_AreLoudAtOnce_AndFadeOutBeforeTheirEnd(string owner, AudioClip clip)
    {
        var s = clip.Samples;
        Assert.True(clip.Length is > 0.1f and < 3f, $"{owner}: {clip.Name} lasts {clip.Length} s");
        // The first 1/20 s must peak above 0.5, so a shot or hit is heard without a lag.
        Assert.True(Peak(s[..(clip.SampleRate / 20)]) > 0.5f, $"{owner}: {clip.Name} starts quietly");
        // The last 1/100 s must stay below 0.02, since a clip that ends at a higher level stops
        // with an audible click.
        Assert.True(Peak(s[^(clip.SampleRate / 100)..]) < 0.02f, $"{owner}: {clip.Name} is cut off while sounding");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_SoundThroughout_AndJoinWithoutAClick(string owner, AudioClip clip)
    {
        var s = clip.Samples;
        Assert.True(clip.Length > 0.5f, $"{owner}: {clip.Name} is too short to loop");
        int tenth = clip.SampleRate / 10;
        // Steps through the clip in windows of 0.1 s. One quiet window fails the clip, which a
        // single peak over the whole length would not show.
        for (int at = 0; at + tenth <= s.Length; at += tenth)
        {
            Assert.True(Peak(s.Slice(at, tenth)) > 0.05f, $"{owner}: {clip.Name} falls silent at {at}");
        }

        // When looping, the last sample is followed directly by the first, so a large step between
        // them would be heard on each repeat.
        Assert.True(Math.Abs(s[0] - s[^1]) < 0.25f, $"{owner}: {clip.Name} clicks at the seam");
    }

    [Fact]
    public void Packs_FollowThePackNumbers_WithDistinctVariants()
    {
        var packs = Library.CreatePacks();

        Assert.Equal(SoundPackNumbers.Count, packs.Length);
        Assert.Equal("Wood", packs[SoundPackNumbers.Wood].name);
        Assert.Equal("Flesh", packs[SoundPackNumbers.Flesh].name);
        // The mechanic pack shares the metal bullet clips; Assert.Same demands the same instance,
        // not an equal copy.
        Assert.Same(Library.BulletImpacts(MaterialNames.Metal)[0], packs[SoundPackNumbers.Mechanic].bulletImpact![0]);
        foreach (var pack in packs)
        {
            var impacts = pack.softImpact!;
            Assert.Equal(SoundLibrary.ImpactVariants, impacts.Length);
            Assert.NotEqual(impacts[0].Samples.ToArray(), impacts[1].Samples.ToArray());
        }

        // Packs are new entries per controller; the clips are shared.
        Assert.NotSame(packs[0], Library.CreatePacks()[0]);
    }

    /// <summary>
    /// Ground and a null material must give an empty list rather than null or an exception, as the
    /// count is read directly.
    /// </summary>
    [Theory]
    [InlineData(MaterialNames.Wood, SoundLibrary.BulletImpactVariants)]
    [InlineData(MaterialNames.Metal, SoundLibrary.BulletImpactVariants)]
    [InlineData(MaterialNames.Flesh, SoundLibrary.BulletImpactVariants)]
    [InlineData(MaterialNames.Ground, 0)]
    [InlineData(null, 0)]
    public void BulletImpacts_ByMaterial(string? material, int expected) =>
        Assert.Equal(expected, Library.BulletImpacts(material).Count);

    /// <summary>
    /// Two separate calls are compared sample by sample, so a recipe drawing on unseeded random
    /// numbers would fail.
    /// </summary>
    [Fact]
    public void Recipes_GiveTheSameSamplesEveryRun() =>
        Assert.Equal(SoundRecipes.MechanicImpact(2).Samples.ToArray(), SoundRecipes.MechanicImpact(2).Samples.ToArray());

    /// <summary>
    /// Takes absolute values, so a negative swing counts as much as a positive one. An empty span
    /// gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        float max = 0f;
        foreach (float x in s)
        {
            max = Math.Max(max, Math.Abs(x));
        }

        return max;
    }
}
