using Knockabout.Engine.Core;
using Knockabout.Game.Panels;

namespace Knockabout.Game.Constraints;

/// <summary>
/// On a kind button of the constraint panel: its click selects <see cref="ID"/> on the tool and closes
/// the panel. Lifecycle: the creation step finds the tool on <see cref="main"/>; every click (bound by
/// the panel's builder) calls <see cref="Select"/>. A missing tool or panel is skipped.
/// </summary>
public sealed class ConstraintSelect : Behaviour
{
    /// <summary>The kind number (0..11) this button selects.</summary>
    public int ID;

    /// <summary>The object carrying the <see cref="ConstraintController"/> and its sliding panel.</summary>
    public SceneObject? main;

    /// <summary>The tool found on <see cref="main"/> (it holds the tool, not a number).</summary>
    private ConstraintController? selectedID;

    protected override void OnCreate() => selectedID = SceneObject.Exists(main) ? main.GetComponent<ConstraintController>() : null;

    public void Select()
    {
        if (!Component.Exists(selectedID))
        {
            return;
        }

        selectedID.SelectKind(ID);
        selectedID.Object.GetComponent<UISmoothSlide>()?.Close();
    }
}
