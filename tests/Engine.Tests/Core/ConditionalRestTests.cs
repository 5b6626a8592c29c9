using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>
/// A behaviour resting on a condition sits out exactly the turns in which the condition holds
/// when its turn comes: a change made earlier in the pass is seen in that frame, one made later
/// from the next, whether the pass runs from the turns it knows or walks the whole list; the
/// first turn in which it fails is taken and ends the rest.
/// </summary>
public class ConditionalRestTests
{
    [Fact]
    public void The_first_turn_in_which_the_condition_fails_is_taken_and_ends_the_rest()
    {
        var scene = new Scene();
        var quiet = new Switch { On = true };
        var rester = scene.CreateObject("rester").AddComponent<Rester>();
        rester.While = quiet;
        Frames(scene, 4);
        Assert.Equal(1, rester.Frames);
        Assert.True(rester.Resting);
        Assert.Equal(3, quiet.Asked);

        // Failing once ends the rest: the behaviour takes its turn and decides again.
        quiet.On = false;
        rester.RestAgain = false;
        Frames(scene, 1);
        Assert.Equal(2, rester.Frames);
        Assert.False(rester.Resting);
        quiet.On = true;
        Frames(scene, 2);
        Assert.Equal(4, rester.Frames);
        Assert.Equal(4, quiet.Asked);
    }

    public static TheoryData<string, bool, bool, int> Flips => new()
    {
        // What flips the condition off at frame 5, whether another rest begins earlier in that frame's pass
        // (the pass then walks the list instead of taking the turns it knew), and the rester's frames after 6:
        // its first, then frames 5 and 6 or frame 6 alone.
        { "an earlier behaviour, in a settled pass", true, false, 3 },
        { "an earlier behaviour, in a pass that changed", true, true, 3 },
        { "a later behaviour, in a settled pass", false, false, 2 },
        { "a later behaviour, in a pass that changed", false, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Flips))]
    public void The_condition_is_asked_at_the_place_of_the_turn(string what, bool earlier, bool changedPass, int framesAfterSix)
    {
        var scene = new Scene();
        var quiet = new Switch { On = true };
        var first = scene.CreateObject("first").AddComponent<Rester>();
        first.RestAt = changedPass ? 5 : 1;
        var before = scene.CreateObject("before").AddComponent<Flipper>();
        var rester = scene.CreateObject("rester").AddComponent<Rester>();
        rester.While = quiet;
        var after = scene.CreateObject("after").AddComponent<Flipper>();
        (earlier ? before : after).Target = quiet;
        (earlier ? before : after).At = 5;

        // Rested after its first frame, it takes the turn of frame 5 only if the flip came before it,
        // then every turn while the condition stays off (it rests again each time, on the same condition).
        Frames(scene, 6);
        Assert.True(rester.Frames == framesAfterSix, $"{what}: {rester.Frames} frames");
    }

    [Fact]
    public void With_rests_refused_every_turn_is_taken()
    {
        var scene = new Scene { FrameRestsAllowed = false };
        var rester = scene.CreateObject("rester").AddComponent<Rester>();
        rester.While = new Switch { On = true };
        Frames(scene, 3);
        Assert.Equal(3, rester.Frames);
        Assert.False(rester.Resting);
    }

    private static void Frames(Scene scene, int n)
    {
        for (int i = 0; i < n; i++)
        {
            scene.Frame(1f / 60f);
        }
    }

    private sealed class Switch : IRestCondition
    {
        public bool On;
        public int Asked;

        public bool Holds()
        {
            Asked++;
            return On;
        }
    }

    private sealed class Rester : Behaviour
    {
        public int Frames;

        /// <summary>Rests after each frame from this count on.</summary>
        public int RestAt = 1;

        public bool RestAgain = true;

        public IRestCondition? While;

        public bool Resting => RestsFrames;

        protected internal override void OnFrame()
        {
            Frames++;
            if (Frames < RestAt || (!RestAgain && Frames > 1))
            {
                return;
            }

            if (While is null)
            {
                RestFrames();
            }
            else
            {
                RestFramesWhile(While);
            }
        }
    }

    private sealed class Flipper : Behaviour
    {
        public Switch? Target;
        public int At;
        private int frames;

        protected internal override void OnFrame()
        {
            if (++frames == At && Target is not null)
            {
                Target.On = false;
            }
        }
    }
}
