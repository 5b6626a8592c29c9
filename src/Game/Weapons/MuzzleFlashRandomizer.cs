using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The muzzle flash of a firearm: <see cref="Shot"/> shows one of the flash sprites on the own
/// sprite renderer for <see cref="duration"/> seconds of scaled time; otherwise the renderer shows
/// nothing. The flash is drawn from all but the last sprite of the list (the last one is never
/// shown; with one sprite, that one; with none, nothing).
/// <para>Lifecycle: set up by the gun's template; every frame it counts down and hides the flash
/// once the time is up. Without a sprite renderer it does nothing.</para>
/// </summary>
public sealed class MuzzleFlashRandomizer : Behaviour
{
    /// <summary>The flash sprites.</summary>
    public Sprite[] muzzleFlash = [];

    /// <summary>Seconds a flash shows.</summary>
    public float duration = 0.1f;

    /// <summary>Seconds left to show the flash.</summary>
    private float ticker;

    /// <summary>Shows a random flash for <see cref="duration"/> seconds.</summary>
    public void Shot()
    {
        ticker = duration;
        var renderer = Object.GetComponent<SpriteRenderer>();
        int n = muzzleFlash?.Length ?? 0;
        if (renderer is null || n == 0)
        {
            return;
        }

        renderer.Sprite = n == 1 ? muzzleFlash![0] : muzzleFlash![Scene.Random.Range(0, n - 1)];
    }

    protected override void OnFrame()
    {
        if (ticker > 0f)
        {
            ticker -= Time.DeltaTime;
            return;
        }

        var renderer = Object.GetComponent<SpriteRenderer>();
        if (renderer is not null && renderer.Sprite is not null)
        {
            renderer.Sprite = null;
        }
    }
}
