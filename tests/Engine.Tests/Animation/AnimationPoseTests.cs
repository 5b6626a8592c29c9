/*
 * Checks the values that clip tracks write to objects, sprite renderers and widgets, and how those
 * writes behave at the edges: finished and looping clips, missing targets, malformed keys and
 * resting poses. Most tests build a clip, play it on the fixture's Body, Arm and Hand chain, run
 * frames of 0.05 s and compare the result with a value worked out from the keys. The last test
 * calls the Animator directly instead, to measure the memory its updates allocate.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.Animation;

/// <summary>
/// xUnit runs the tests of one collection one after another, so no other test of this collection
/// allocates while the last test below is measuring.
/// </summary>
[Collection(AllocationCollection.Name)]
public class AnimationPoseTests
{
    private static AnimationClip Swing() => new AnimationClip("swing", 1f)
        .AddLocalPosition("", (0f, new(0, 0, 0)), (0.5f, new(2, 4, 0)), (1f, new(2, 0, 1)))
        .AddLocalRotation("Arm", (0.2f, 0f), (0.6f, 360f))
        .AddLocalScale("Arm/Hand", (0f, Vector3.One), (1f, new(-1, 3, 1)));

    /// <summary>
    /// Worked row, 6 frames or 0.3 s: x is 0.3 / 0.5 * 2 = 1.2, the arm is (0.3 - 0.2) / 0.4 * 360
    /// = 90 degrees, and the hand's scale is 1 - 2 * 0.3 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 0f, 0f, 1f)] // before the rotation's first key its first value holds
    [InlineData(2, 0.4f, 0.8f, 0f, 0.1f, 0.8f)]
    [InlineData(6, 1.2f, 2.4f, 90f, 0.3f, 0.4f)]
    [InlineData(10, 2f, 4f, 270f, 0.5f, 0f)]
    [InlineData(16, 2f, 1.6f, 360f, 0.8f, -0.6f)] // past the last rotation key the last value holds
    [InlineData(40, 2f, 0f, 360f, 1f, -1f)] // a finished clip holds its end pose
    public void Keys_AreInterpolatedLinearly_OnTheTargetsOfTheirPaths(int frames, float x, float y, float armDegrees, float normalized, float handScaleX)
    {
        var f = new AnimationFixture().Playing(Swing());

        // Zero frames would never apply a pose, so that row runs one frame of zero length to get
        // the pose at time 0.
        f.Run(Math.Max(frames, 1), frames == 0 ? 0f : AnimationFixture.Frame);

        Approx.Equal(new Vector2(x, y), new Vector2(f.Body.LocalPosition.X, f.Body.LocalPosition.Y));
        Approx.Equal(armDegrees, f.Arm.LocalRotation, 1e-2f);
        Approx.Equal(handScaleX, f.Hand.LocalScale.X);
        Approx.Equal(normalized, f.Animator.NormalizedTime);
        Assert.Equal(Vector3.Zero, f.Arm.LocalPosition); // untouched by tracks of other objects
    }

    [Fact]
    public void LoopingClip_WrapsItsPose()
    {
        var f = new AnimationFixture().Playing(new AnimationClip("spin", 0.5f, loop: true).AddLocalRotation("", (0f, 0f), (0.5f, 180f)));

        f.Run(13); // 0.65 s: 0.15 s into the second pass

        // 0.15 s into a pass of 0.5 s is 0.3 of it, and 0.3 * 180 = 54 degrees.
        Approx.Equal(54f, f.Body.LocalRotation, 1e-2f);
        Approx.Equal(0.3f, f.Animator.NormalizedTime);
        // StateTime keeps counting across passes, while NormalizedTime starts over with each.
        Approx.Equal(0.65f, f.Animator.StateTime);
    }

    [Fact]
    public void SpriteKeys_Step_AndColourKeysBlend_OnTheSpriteRenderer()
    {
        var f = new AnimationFixture();
        var renderer = f.Hand.AddComponent<SpriteRenderer>();
        var open = new Sprite(null, name: "open");
        var closed = new Sprite(null, name: "closed");
        // A sprite key holds until the next one and takes effect at its own time, and the null key
        // clears the sprite. White to transparent red lowers green and alpha together and leaves
        // red at 1.
        var clip = new AnimationClip("grip", 1f)
            .AddSprite("Arm/Hand", (0f, open), (0.5f, closed), (0.8f, null))
            .AddColor("Arm/Hand", (0f, ColorF.White), (1f, ColorF.Red.WithAlpha(0f)));
        f.Playing(clip);
        var seen = new List<(string? Sprite, float G, float A)>();

        // Runs frame by frame so that each step is recorded; seen[i] is the state after frame i +
        // 1.
        for (int i = 0; i < 20; i++)
        {
            f.Run(1);
            seen.Add((renderer.Sprite?.Name, renderer.Color.G, renderer.Color.A));
        }

        // Frames 1..9 show "open", 10..15 (0.5 s up to 0.75 s) "closed", then nothing.
        Assert.Equal(Enumerable.Repeat("open", 9), seen.Take(9).Select(s => s.Sprite));
        Assert.Equal(Enumerable.Repeat("closed", 6), seen.Skip(9).Take(6).Select(s => s.Sprite));
        Assert.All(seen.Skip(15), s => Assert.Null(s.Sprite));
        Approx.Equal(0.75f, seen[4].G); // 0.25 s
        Approx.Equal(0.25f, seen[14].A); // 0.75 s
        Assert.Equal(1f, renderer.Color.R);
    }

    [Fact]
    public void WithoutASpriteRenderer_TracksDriveTheWidgets()
    {
        var f = new AnimationFixture();
        var image = f.Arm.AddComponent<Image>();
        var label = f.Hand.AddComponent<TextLabel>();
        var icon = new Sprite(null, name: "icon");
        f.Playing(new AnimationClip("fade", 1f)
            .AddColor("Arm", (0f, ColorF.Black), (1f, ColorF.White))
            .AddSprite("Arm", (0.4f, icon))
            .AddColor("Arm/Hand", (0f, ColorF.White.WithAlpha(0f)), (1f, ColorF.White)));

        // Ten frames reach 0.5 s: halfway through both colour blends and past the icon's key at
        // 0.4 s.
        f.Run(10);

        Approx.Equal(0.5f, image.Color.R);
        Assert.Same(icon, image.Sprite);
        Approx.Equal(0.5f, label.Color.A);
    }

    [Fact]
    public void Targets_FollowTheHierarchy_AndMissingOnesAreSkipped()
    {
        var f = new AnimationFixture();
        f.Playing(new AnimationClip("reach", 1f)
            .AddLocalPosition("Arm/Hand", (0f, new(0, 0, 0)), (1f, new(10, 0, 0)))
            .AddLocalPosition("Arm/Missing/Finger", (0f, new(5, 5, 5)))
            .AddSprite("Arm", (0f, null))); // the arm has no renderer
        f.Run(2);
        Approx.Equal(1f, f.Hand.LocalPosition.X);

        // Replace the hand: the track finds the new one at the same path.
        f.Scene.Destroy(f.Hand);
        // Lets the destruction take effect before a second object named Hand is created under the
        // same parent.
        f.Run(1);
        var newHand = f.Scene.CreateObject("Hand", f.Arm);
        f.Run(1);
        // The clip played on while the hand was missing: four frames make 0.2 s, and 0.2 * 10 = 2.
        Approx.Equal(2f, newHand.LocalPosition.X);

        // Moved away from the path: no longer animated.
        newHand.SetParent(null);
        newHand.LocalPosition = Vector3.Zero;
        f.Run(1);
        // A hand still bound to the track would stand at x 2.5 by now.
        Assert.Equal(Vector3.Zero, newHand.LocalPosition);
        Assert.Empty(f.Scene.Log.Lines);
    }

    [Fact]
    public void RestingPose_LeavesPlacementsAlone()
    {
        var f = new AnimationFixture().Playing(Swing());
        // 25 frames are 1.25 s, so the 1 s clip has finished before the versions are read; holding
        // its end pose must not change them.
        f.Run(25);
        ulong armVersion = f.Arm.PlacementVersion;
        ulong bodyVersion = f.Body.PlacementVersion;

        f.Run(10);

        Assert.Equal(armVersion, f.Arm.PlacementVersion);
        Assert.Equal(bodyVersion, f.Body.PlacementVersion);
    }

    [Fact]
    public void BadKeys_AreContained()
    {
        var f = new AnimationFixture();
        var clip = new AnimationClip("bad", float.NaN)
            .AddLocalPosition("", (float.NaN, new(float.NaN, float.PositiveInfinity, 1)))
            .AddLocalRotation("", [])
            .AddLocalScale(null!, (0f, new(2, 2, 2)))
            .AddEvent(float.NaN, "End")
            .AddEvent(0f, "");
        // A NaN length becomes 0. The rotation track is dropped for having no keys, which leaves
        // position and scale, and only one of the two events is kept.
        Assert.Equal(0f, clip.Length);
        Assert.Equal(2, clip.Tracks.Count);
        Assert.Single(clip.Events);
        f.Playing(clip);

        // NaN frame times come first, then a normal frame, to show that they leave no lasting
        // damage in the play time.
        f.Run(3, float.NaN);
        f.Run(1);

        // The non-finite x and y were replaced by 0 while the valid z of 1 was kept; the track
        // given a null path scales Body itself.
        Assert.Equal(new Vector3(0, 0, 1), f.Body.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), f.Body.LocalScale);
        Assert.Equal(1f, f.Animator.NormalizedTime);
    }

    [Fact]
    public void SteadyStateFrames_DoNotAllocate()
    {
        var f = new AnimationFixture();
        f.Hand.AddComponent<SpriteRenderer>();
        var clip = new AnimationClip("walk", 0.4f, loop: true)
            .AddLocalPosition("", (0f, Vector3.Zero), (0.4f, Vector3.One))
            .AddLocalRotation("Arm", (0f, 0f), (0.2f, 30f), (0.4f, 0f))
            .AddSprite("Arm/Hand", (0f, new Sprite(null)), (0.2f, new Sprite(null)))
            .AddColor("Arm/Hand", (0f, ColorF.White), (0.4f, ColorF.Gray));
        var controller = new AnimatorController();
        controller.AddState("Walk", clip, 1f, AnimatorCondition.Greater("Velocity", 0.1f));
        controller.AddState("Idle", null);
        f.Animator.Controller = controller;
        f.Animator.SetFloat("Velocity", 1f);
        // One update in Walk before measuring keeps the work of the first entry out of the count.
        f.Animator.Advance(0.01f);

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Each 50 updates spend 40 in Walk and 10 in Idle. Those 40 cover 0.64 s of a 0.4
                // s loop, so wrapping and state changes both have to be free of allocations.
                f.Animator.SetFloat("Velocity", i % 50 < 40 ? 1f : 0f);
                f.Animator.Advance(0.016f);
            }
        });

        Assert.Equal(0, allocated);
    }
}
