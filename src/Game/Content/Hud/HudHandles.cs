using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Panels;

namespace Knockabout.Game.Content.Hud;

/// <summary>The HUD's objects that other parts of the scene and the tests reach for.</summary>
public sealed record HudHandles(SceneObject Canvas, TextLabel Fps, SlowMotion Time, UISmoothSlide TimePanel, Slider TimeSlider);
