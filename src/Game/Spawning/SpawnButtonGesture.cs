using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Game.Spawning;

namespace Knockabout.Game.Spawning;

/// <summary>
/// The press-drag-release gesture of a spawn button, bound to the button's widget events in the
/// template (so each copied button calls its own spawners): the press shows the ghost under the
/// finger (<see cref="GhostSpawner.Spawn"/>); the release removes it and, when the finger is let
/// go over the world rather than over a widget, spawns the entry there (<see cref="Spawner.Spawn"/>).
/// A tap on the button therefore spawns nothing hidden under the menu; it asks the hint to say
/// how to spawn instead. Positions are screen pixels.
/// </summary>
public sealed class SpawnButtonGesture : Behaviour
{
    public GhostSpawner? ghostSpawner;

    public Spawner? spawner;

    /// <summary>Says "drag into the world" after a release that spawned nothing; may be empty.</summary>
    public SpawnButtonHint? hint;

    public void Press(Vector2 screenPosition)
    {
        if (Component.Exists(ghostSpawner))
        {
            ghostSpawner.Spawn();
        }
    }

    public void Release(Vector2 screenPosition)
    {
        if (Component.Exists(ghostSpawner))
        {
            ghostSpawner.DestroyLast();
        }

        if (Scene.Ui.IsOverWidget(screenPosition))
        {
            if (Component.Exists(hint))
            {
                hint.ShowDragHint(Object);
            }
        }
        else if (Component.Exists(spawner))
        {
            spawner.Spawn();
        }
    }
}
