using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>The turn buttons: what they write into the touch controller per physics step, pressed alone, together, released.</summary>
public sealed class RotationButtonTests
{
    /// <summary>
    /// A finger rests on the time panel meanwhile: every frame without a touch ends in the
    /// controller's reset, which clears the speed again.
    /// </summary>
    private static (GameHarness H, RotationButton Left, RotationButton Right) Build()
    {
        var h = new GameHarness();
        h.DownAtScreen(0, h.Handles.Hud.TimePanel.panelRect!.GetScreenRect().Center);
        h.StepPhysicsFrames(1);
        return (h, h.Handles.Hud.Interaction.TurnLeft, h.Handles.Hud.Interaction.TurnRight);
    }

    [Theory]
    [InlineData(true, RotationButton.Speed)]
    [InlineData(false, -RotationButton.Speed)]
    public void A_pressed_button_writes_0_in_the_first_step_and_its_speed_from_the_second(bool left, float speed)
    {
        var (h, l, r) = Build();
        var button = left ? l : r;
        Assert.Same(h.Touch, button.cam);
        button.startRotating();
        h.StepPhysicsFrames(1);
        Assert.Equal(0f, h.Touch.rotationSpeed);
        Assert.Equal(speed, button.RotationSpeed);
        h.StepPhysicsFrames(1);
        Assert.Equal(speed, h.Touch.rotationSpeed);

        button.endRotating();
        Assert.Equal(0f, button.RotationSpeed);
        Assert.False(button.isRotating);
    }

    [Fact]
    public void Both_pressed_write_nothing_and_while_paused_the_one_left_pressed_writes_once_a_frame()
    {
        var (h, l, r) = Build();
        h.Touch.rotationSpeed = 7f;
        l.startRotating();
        r.startRotating();
        h.StepPhysicsFrames(3);
        Assert.Equal(7f, h.Touch.rotationSpeed);

        // No physics step runs while paused, so the button writes every frame instead: the turn
        // buttons turn a held body while paused too.
        r.endRotating();
        h.SetTimeScale(0f);
        h.Step();
        Assert.Equal(0f, h.Touch.rotationSpeed);
        h.Step();
        Assert.Equal(RotationButton.Speed, h.Touch.rotationSpeed);
    }

    [Fact]
    public void Releasing_the_only_pressed_button_clears_the_controllers_speed_so_the_turn_stops_with_it()
    {
        var (h, l, r) = Build();
        r.startRotating();
        h.StepPhysicsFrames(2);
        Assert.Equal(-RotationButton.Speed, h.Touch.rotationSpeed);
        r.endRotating();
        Assert.Equal(0f, h.Touch.rotationSpeed);
    }

    [Fact]
    public void The_on_screen_button_presses_and_releases_and_the_end_of_the_touch_clears_the_controllers_speed()
    {
        var h = new GameHarness();
        var l = h.Handles.Hud.Interaction.TurnLeft;
        h.DownAtScreen(0, GameHarness.ScreenOf(l.Object.GetComponent<Knockabout.Engine.UI.Button>()!));
        h.StepPhysicsFrames(3);
        Assert.True(l.isRotating);
        Assert.Equal(RotationButton.Speed, h.Touch.rotationSpeed);

        h.Up(0);
        h.StepPhysicsFrames(1);
        Assert.False(l.isRotating);
        Assert.Equal(0f, h.Touch.rotationSpeed);
    }
}
