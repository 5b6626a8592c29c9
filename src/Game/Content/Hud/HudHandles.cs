using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Interaction;
using Knockabout.Game.Panels;

namespace Knockabout.Game.Content.Hud;

/// <summary>The HUD's objects that other parts of the scene and the tests reach for.</summary>
/// <param name="Canvas">The main canvas (the touch controller's mainCanvas).</param>
/// <param name="Fps">The frames-per-second label.</param>
/// <param name="Time">The time control on the time panel.</param>
/// <param name="TimePanel">The time panel's slide (the collapse button toggles it).</param>
/// <param name="TimeSlider">Shows the time scale.</param>
/// <param name="Interaction">The touch controls: snap toggle, shooting and unfollow panels, turn buttons.</param>
/// <param name="Help">The help overlay and its button.</param>
/// <param name="Controls">The keyboard and wheel shortcuts.</param>
/// <param name="Performance">The performance readout F3 shows and hides.</param>
/// <param name="Screenshots">Takes the screenshots F12 asks for and says where they went.</param>
public sealed record HudHandles(
    SceneObject Canvas,
    TextLabel Fps,
    SlowMotion Time,
    UISmoothSlide TimePanel,
    Slider TimeSlider,
    InteractionHud Interaction,
    HelpOverlay Help,
    DesktopControls Controls,
    PerformanceOverlay Performance,
    ScreenshotTaker Screenshots);
