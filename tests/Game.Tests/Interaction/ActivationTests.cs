using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>The desktop's activation: A or the middle button sends the held object the activation message, and nothing when nothing is held.</summary>
public sealed class ActivationTests
{
    private static readonly Vector2 At = new(0f, 6f);

    private static (GameHarness H, SceneObject Pistol) PistolInTheAir()
    {
        var h = new GameHarness();
        var pistol = h.Scene.Instantiate(h.Handles.Firearms!.Pistol.Template, new Vector3(At, 0f), 0f);
        pistol.GetComponent<Engine.Physics.Body>()!.GravityScale = 0f;
        h.Step(2);
        return (h, pistol);
    }

    /// <summary>Bullets the gun has fired so far, gathered into <paramref name="fired"/> at each call (some may have hit a wall since).</summary>
    private static int Shots(SceneObject gun, HashSet<Bullet> fired)
    {
        fired.UnionWith(gun.GetComponentsInChildren<Bullet>());
        return fired.Count;
    }

    private static void Press(GameHarness h, bool middle)
    {
        if (middle)
        {
            h.Input.ButtonDown(2);
            h.Step();
            h.Input.ButtonUp(2);
        }
        else
        {
            h.Input.KeyTap(Key.A);
        }

        h.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_pistol_fires_once_per_press_and_again_once_re_armed(bool middle)
    {
        var (h, pistol) = PistolInTheAir();
        var fired = new HashSet<Bullet>();
        h.Down(0, At);
        h.Step(2);

        Press(h, middle);
        Assert.Equal(1, Shots(pistol, fired));

        // Held down, or pressed again before the slide is home: no second shot.
        if (middle)
        {
            h.Input.ButtonDown(2);
            h.Step(3);
            h.Input.ButtonUp(2);
        }
        else
        {
            h.Input.KeyDown(Key.A);
            h.Step(3);
            h.Input.KeyUp(Key.A);
        }

        Assert.Equal(1, Shots(pistol, fired));
        h.Step(20);
        Press(h, middle);
        Assert.Equal(2, Shots(pistol, fired));
    }

    [Fact]
    public void Nothing_held_activates_nothing()
    {
        var (h, pistol) = PistolInTheAir();
        var fired = new HashSet<Bullet>();
        Press(h, middle: false);
        Press(h, middle: true);
        Assert.Equal(0, Shots(pistol, fired));
    }
}
