using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The shot effects of one gun, kept and played again instead of copied anew at every shot: a
/// rifle in continuous fire would otherwise copy (and soon destroy) a whole effect object every
/// few frames. A copy is reused once every particle system in it has finished (its last particle
/// gone) and it was not played in this frame; while all are still showing, another copy is made. The copies made here keep their
/// systems from removing themselves when they finish.
/// <para>Lifecycle: owned by a <see cref="Gun"/>; <see cref="Release"/> (when the gun goes) hands
/// each copy's systems their own stop actions back, so a finished copy clears itself away, and
/// forgets them. A copy destroyed from outside is dropped at the next shot.</para>
/// </summary>
public sealed class ShotEffectPool
{
    private readonly List<SceneObject> copies = [];
    private readonly List<ParticleSystem[]> systems = [];
    private readonly List<ParticleStopAction[]> stopActions = [];

    // The frame each copy was last played in: a system played this frame has not started yet.
    private readonly List<long> playedFrames = [];

    /// <summary>How many copies are kept now (for tests and diagnostics).</summary>
    public int Count => copies.Count;

    /// <summary>Shows the effect of <paramref name="template"/> at a world pose (degrees): a finished kept copy played again, or a new copy.</summary>
    public SceneObject Play(Scene scene, SceneObject template, Vector3 position, float rotation)
    {
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            if (!SceneObject.Exists(copies[i]))
            {
                Forget(i);
                continue;
            }

            var parts = systems[i];
            if (playedFrames[i] != scene.Time.FrameCount && Finished(parts))
            {
                playedFrames[i] = scene.Time.FrameCount;
                copies[i].SetWorldPose(position, rotation);
                for (int k = 0; k < parts.Length; k++)
                {
                    parts[k].Play();
                }

                return copies[i];
            }
        }

        var copy = scene.Instantiate(template, position, rotation);
        var found = copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
        var actions = new ParticleStopAction[found.Length];
        for (int k = 0; k < found.Length; k++)
        {
            actions[k] = found[k].StopAction;
            found[k].StopAction = ParticleStopAction.None;
        }

        copies.Add(copy);
        systems.Add(found);
        stopActions.Add(actions);
        playedFrames.Add(scene.Time.FrameCount);
        return copy;
    }

    /// <summary>Gives every kept copy its systems' own stop actions back (a copy already finished goes at once) and forgets them all.</summary>
    public void Release(Scene scene)
    {
        for (int i = 0; i < copies.Count; i++)
        {
            if (!SceneObject.Exists(copies[i]))
            {
                continue;
            }

            var parts = systems[i];
            if (Finished(parts))
            {
                scene.Destroy(copies[i]);
                continue;
            }

            for (int k = 0; k < parts.Length; k++)
            {
                if (Component.Exists(parts[k]))
                {
                    parts[k].StopAction = stopActions[i][k];
                }
            }
        }

        copies.Clear();
        systems.Clear();
        stopActions.Clear();
        playedFrames.Clear();
    }

    /// <summary>Every system has stopped and shows nothing (a removed system counts as finished).</summary>
    private static bool Finished(ParticleSystem[] parts)
    {
        for (int k = 0; k < parts.Length; k++)
        {
            if (Component.Exists(parts[k]) && parts[k].IsAlive)
            {
                return false;
            }
        }

        return true;
    }

    private void Forget(int i)
    {
        copies.RemoveAt(i);
        systems.RemoveAt(i);
        stopActions.RemoveAt(i);
        playedFrames.RemoveAt(i);
    }
}
