using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Interaction;
using Knockabout.Game.Panels;

namespace Knockabout.Game.Content.Hud;

/// <summary>The HUD parts the touch controller works with; the scene wires them to it.</summary>
/// <param name="SnapToggle">The grid-snapping switch (top left).</param>
/// <param name="ShootingSlider">Shows the fingers' spread while a weapon is aimed; its object carries <paramref name="ShootingPanel"/>.</param>
/// <param name="ShootingPanel">Slides the shooting panel up from below the screen.</param>
/// <param name="UnfollowMenu">The unfollow panel; carries <paramref name="UnfollowPanel"/>.</param>
/// <param name="UnfollowPanel">Slides the unfollow panel down from above the screen.</param>
/// <param name="UnfollowButton">The unfollow control.</param>
/// <param name="TurnLeft">The counter-clockwise turn button.</param>
/// <param name="TurnRight">The clockwise turn button.</param>
/// <param name="Roots">The top objects of these parts, to hide them all when the mouse controller is used.</param>
public sealed record InteractionHud(
    Toggle SnapToggle,
    Slider ShootingSlider,
    UISmoothSlide ShootingPanel,
    SceneObject UnfollowMenu,
    UISmoothSlide UnfollowPanel,
    Button UnfollowButton,
    RotationButton TurnLeft,
    RotationButton TurnRight,
    IReadOnlyList<SceneObject> Roots);
