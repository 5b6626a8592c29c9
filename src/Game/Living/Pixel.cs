using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Living;

/// <summary>
/// Gives one sprite of a human a private, writable copy of its image, so that single pixels of
/// that sprite can change without touching the shared image: the eye of a living head blinks (its
/// pixel flips between black and <see cref="targetColor"/>), a dead head's eye closes for good, and
/// <see cref="Burn"/> darkens random pixels. Every change ends in one upload and a new sprite of the
/// whole copy (pivot at the centre, <see cref="pixelPerUnit"/> pixels per world unit).
/// <para>Lifecycle: the creation step copies the texture of the sprite its object shows and shows
/// the copy; the eye is looked at once per physics step (so it never blinks while paused) until a
/// dead head's eye has shut, which is for good; a sprite of any other limb takes no steps. The copy belongs to this behaviour; the source image is read once and never written.
/// Colours read back are 8 bits a channel; two colours are equal when the squared differences of
/// their channels sum below 1e-10.</para>
/// </summary>
public sealed class Pixel : Behaviour
{
    /// <summary>Random pixel picks per <see cref="Burn"/>.</summary>
    public int burnSpeed = 500;

    /// <summary>Pixels per world unit of the sprites made from the copy.</summary>
    public int pixelPerUnit = 100;

    [NotCopied]
    private PixelRect rec;

    [NotCopied]
    private Texture? tex2D;

    [NotCopied]
    private Texture? texture;

    // Named as the template authors name it.
#pragma warning disable IDE1006
    [NotCopied]
    private SceneObject? GO;
#pragma warning restore IDE1006

    /// <summary>Colour of the closed eye lid; should be exactly representable in 8 bits a channel.</summary>
    public ColorF targetColor = new(0f, 0f, 0f, 0f);

    /// <summary>The eye pixel: x column, y row from the lower left, each truncated toward zero.</summary>
    public Vector2 targetPixel;

    private bool opened = true;

    /// <summary>The limb whose life the eye follows; only a head limb makes it blink.</summary>
    public HumanController? controller;

    /// <summary>The private copy (null until the creation step, or when there was no sprite to copy).</summary>
    public Texture? Copy => texture;

    /// <summary>True while the eye is open.</summary>
    public bool IsOpen => opened;

    protected override void OnCreate()
    {
        // A sprite that follows a limb other than the head never blinks (see Blink): its steps
        // stop here rather than at the first one, which 14 of a human's 15 sprites would spend on it.
        if (controller is not null && !controller.head)
        {
            StopStepCalls();
        }

        GO = Object;
        var source = GO.GetComponent<SpriteRenderer>()?.Sprite?.Texture;
        if (source is null)
        {
            return;
        }

        tex2D = source;
        texture = new Texture(source.Width, source.Height, source.Name);
        texture.SetPixels(source.Pixels);

        Apply();
    }

    protected override void OnStep() => Blink();

    /// <summary>Does what the upload does; both arguments are ignored.</summary>
    public void Shot(float power, Vector3 pos)
    {
        Apply();
    }

    /// <summary>Darkens <see cref="burnSpeed"/> randomly picked opaque pixels to 0.8 of their colour, then uploads once.</summary>
    public void Burn()
    {
        if (texture is null)
        {
            return;
        }

        var random = Scene.Random;
        for (int i = 0; i < burnSpeed; i++)
        {
            int x = random.Range(0, texture.Width);
            int y = random.Range(0, texture.Height);
            var c = texture.GetPixel(x, y).ToColorF();
            if (c.A != 0f)
            {
                texture.SetPixel(x, y, new ColorF(0.8f * c.R, 0.8f * c.G, 0.8f * c.B, 1f));
            }
        }

        Apply();
    }

    private void Apply()
    {
        if (texture is null || !SceneObject.Exists(GO) || GO.GetComponent<SpriteRenderer>() is not { } renderer)
        {
            return;
        }

        texture.Apply();
        rec = new PixelRect(0, 0, texture.Width, texture.Height);
        renderer.Sprite = new Sprite(texture, rec, new Vector2(0.5f, 0.5f), pixelPerUnit, texture.Name);
    }

    private void Blink()
    {
        if (controller is null || !controller.head)
        {
            // Only a head's eye blinks, and which limb a sprite follows is the template's, never
            // changed later: the other limbs' sprites (most of them) need no more steps.
            StopStepCalls();
            return;
        }

        if (texture is null || controller.IsDestroyed)
        {
            return;
        }

        int px = (int)targetPixel.X, py = (int)targetPixel.Y;
        var p = texture.GetPixel(px, py).ToColorF();
        bool black = SameColor(p, ColorF.Black);
        if (controller.health > 0f)
        {
            if (!black && !SameColor(p, targetColor))
            {
                return;
            }

            if (opened)
            {
                if (Scene.Random.Range(0, 400) == 5)
                {
                    SetEye(px, py, targetColor, open: false);
                }
            }
            else if (Scene.Random.Range(0, 10) == 2)
            {
                SetEye(px, py, ColorF.Black, open: true);
            }
        }
        else if (opened && black)
        {
            SetEye(px, py, targetColor, open: false);
        }
        else if (!opened)
        {
            // Dead, and a limb never lives again: the eye stays shut and every later step would do nothing.
            StopStepCalls();
        }
    }

    private void SetEye(int x, int y, ColorF color, bool open)
    {
        texture!.SetPixel(x, y, color);
        Apply();
        opened = open;
    }

    private static bool SameColor(ColorF a, ColorF b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < 1e-10f;
    }
}
