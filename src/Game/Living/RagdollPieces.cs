using Knockabout.Engine.Core;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Living;

/// <summary>
/// How a ragdoll human is taken apart when part of it has to go as a whole (a body that left the
/// world). A human is the tree under its ragdoll root (tagged "Ragdoll", no limb of its own); the
/// root's children are its pieces: while whole, the one piece hanging from the head, and one more
/// for each limb that was cut off (moved under the root with what hangs below it, see
/// <see cref="HumanController"/>). The piece that holds the main body (the limb the rest angles are
/// measured from, <see cref="HumanController.mainObj"/>: the chest) is the human itself; the
/// others are cut-off parts. Pure lookups: nothing here changes the scene.
/// </summary>
public static class RagdollPieces
{
    /// <summary>
    /// What has to go when the body on <paramref name="part"/> must leave the scene: the whole
    /// human (its ragdoll root) when <paramref name="part"/> hangs in the piece that holds the main
    /// body; the cut-off piece it belongs to otherwise (that limb with what hangs below it); and
    /// <paramref name="part"/> itself (with its children) when it is no limb of a human.
    /// </summary>
    public static SceneObject WhatGoesWith(SceneObject part)
    {
        if (part.GetComponent<HumanController>() is not { } life)
        {
            return part;
        }

        var piece = part;
        while (piece.Parent is { } up && up.GetComponent<HumanController>() is not null)
        {
            piece = up;
        }

        if (piece.Parent is not { } root || root.Tag != Tags.Ragdoll)
        {
            // A limb outside any human (a ragdoll root of its own making) goes with what hangs below it.
            return piece;
        }

        // The chest carries no main body of its own: it is the one the others point at.
        var main = SceneObject.Exists(life.mainObj) ? life.mainObj : part;
        return main.IsInSubtreeOf(piece) ? root : piece;
    }

    /// <summary>
    /// Whether <paramref name="root"/> is a ragdoll root left with nothing once what has been asked
    /// to go this frame has gone: an empty root would linger, invisible, as a human of no limbs.
    /// </summary>
    public static bool IsLeftBare(SceneObject root)
    {
        if (root.Tag != Tags.Ragdoll || root.GetComponent<HumanController>() is not null || root.IsDestroyPending)
        {
            return false;
        }

        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyPending)
            {
                return false;
            }
        }

        return true;
    }
}
