/*
 * Tests how Pixel edits a limb's image: blinking the eye of a living head, shutting it at death,
 * and darkening pixels on a burn. Make builds a one-limb human whose Pixel works on its own copy
 * of the image, and Steps advances the scene. An upload replaces the renderer's Sprite, so tests
 * compare sprite references to tell whether the image was touched. Where chance is involved, a
 * twin GameRandom with the scene's seed repeats the draws, which works only while both sides draw
 * in the same order and nothing else in the scene draws.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Humans;
using Knockabout.Game.Interaction;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Living;

public class PixelTests
{
    /// <summary>
    /// The seeded blink test needs exactly one blink draw per frame of this length; a frame giving
    /// none or two would put its twin out of step.
    /// </summary>
    private const float Step = 0.02f;
    private static readonly Color32 Skin = new(200, 150, 110);
    /// <summary>
    /// Three quarters of Skin with fractions dropped: 200, 150, 110 become 150, 112, 82.
    /// </summary>
    private static readonly Color32 Lid = new(150, 112, 82);

    /// <summary>A 6x6 face, opaque but for one transparent corner, with a black eye at (4, 3).</summary>
    private static Texture Face()
    {
        var t = new Texture(6, 6, "Face");
        t.Fill(Skin);
        t.SetPixel(0, 0, Color32.Clear);
        t.SetPixel(4, 3, Color32.Black);
        t.Apply();
        return t;
    }

    private sealed class Sprite1
    {
        public required Scene Scene { get; init; }

        public required Pixel Pixel { get; init; }

        public required HumanController Life { get; init; }

        public required SpriteRenderer Renderer { get; init; }

        public Color32 Eye => Pixel.Copy!.GetPixel(4, 3);
    }

    /// <summary>
    /// The seed counts only when no scene is passed. Passing one puts several sprites in the same
    /// scene, where they share its random source.
    /// </summary>
    private static Sprite1 Make(int seed = 7, bool head = true, Texture? art = null, Scene? scene = null)
    {
        scene ??= new Scene(seed);
        var root = scene.CreateObject("Human");
        root.Tag = Tags.Ragdoll;
        var o = scene.CreateObject("Head", root);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(art ?? Face(), pixelsPerUnit: 16f);
        var life = o.AddComponent<HumanController>();
        life.head = head;
        var pixel = o.AddComponent<Pixel>();
        pixel.pixelPerUnit = 16;
        pixel.controller = life;
        // The fractions are deliberate: the target must be cut down to pixel (4, 3), where Face
        // has its eye. Rounding would pick (5, 3) instead.
        pixel.targetPixel = new Vector2(4.9f, 3.2f);
        pixel.targetColor = Lid.ToColorF();
        // A frame of zero length starts the components, so Copy exists on return, yet uses up no
        // random draw. The seeded tests rely on that.
        scene.Frame(0f);
        return new Sprite1 { Scene = scene, Pixel = pixel, Life = life, Renderer = renderer };
    }

    private static void Steps(Scene scene, int n)
    {
        for (int i = 0; i < n; i++)
        {
            scene.Frame(Step);
        }
    }

    [Fact]
    public void The_sprite_shows_a_private_copy_of_the_whole_image()
    {
        var source = Face();
        var s = Make(art: source);
        var sprite = s.Renderer.Sprite!;

        Assert.NotSame(source, sprite.Texture);
        Assert.Same(s.Pixel.Copy, sprite.Texture);
        Assert.Equal(source.GetPixels(), sprite.Texture.GetPixels());
        Assert.Equal(new PixelRect(0, 0, 6, 6), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(16f, sprite.PixelsPerUnit);
        Assert.True(sprite.Texture.Version > 0);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void A_living_eye_blinks_exactly_as_the_seeded_draws_say(int seed)
    {
        var s = Make(seed);
        var twin = new GameRandom(seed);
        bool open = true;
        int closes = 0;
        for (int i = 0; i < 4000; i++)
        {
            // The state decides which range is drawn, so the twin must branch the same way. An
            // open eye closes on one value in 400, a closed one opens on one in 10.
            if (open)
            {
                if (twin.Range(0, 400) == 5)
                {
                    open = false;
                    closes++;
                }
            }
            else if (twin.Range(0, 10) == 2)
            {
                open = true;
            }

            Steps(s.Scene, 1);
            Assert.Equal(open, s.Pixel.IsOpen);
            Assert.Equal(open ? Color32.Black : Lid, s.Eye);
        }

        // A full blink takes about 410 steps on average, so 4000 steps give around ten closes; the
        // wide bounds only rule out an eye that hardly moves or flickers.
        Assert.InRange(closes, 3, 30);
    }

    [Fact]
    public void An_eye_painted_another_colour_stops_blinking()
    {
        var s = Make();
        var paint = new Color32(10, 200, 30);
        s.Pixel.Copy!.SetPixel(4, 3, paint);
        var sprite = s.Renderer.Sprite;
        // An eye still blinking would close about seven times in 3000 steps. The unchanged sprite
        // shows that nothing was uploaded either.
        Steps(s.Scene, 3000);
        Assert.Equal(paint, s.Eye);
        Assert.Same(sprite, s.Renderer.Sprite);
        Assert.True(s.Pixel.IsOpen);
    }

    [Fact]
    public void An_eye_that_follows_an_arm_never_changes()
    {
        var s = Make(head: false);
        var sprite = s.Renderer.Sprite;
        Steps(s.Scene, 3000);
        Assert.Equal(Color32.Black, s.Eye);
        Assert.Same(sprite, s.Renderer.Sprite);
    }

    [Fact]
    public void A_head_that_dies_with_its_eye_open_closes_it_on_the_next_step_for_good()
    {
        var s = Make();
        Assert.True(s.Pixel.IsOpen);
        s.Life.health = 0f;
        Steps(s.Scene, 1);
        Assert.Equal(Lid, s.Eye);
        var sprite = s.Renderer.Sprite;
        // At one chance in 10 per step, a living eye would reopen many times in 2000 steps, so the
        // unchanged sprite shows that death ends the blinking.
        Steps(s.Scene, 2000);
        Assert.Equal(Lid, s.Eye);
        Assert.Same(sprite, s.Renderer.Sprite);
    }

    [Fact]
    public void A_head_that_dies_with_its_eye_closed_keeps_it_closed()
    {
        var s = Make();
        // Waits for a natural blink. The cap is 50 times the average wait of 400 steps and keeps a
        // broken blink from looping forever; the assertion below then fails.
        for (int i = 0; i < 20000 && s.Pixel.IsOpen; i++)
        {
            Steps(s.Scene, 1);
        }

        Assert.False(s.Pixel.IsOpen);
        s.Life.health = 0f;
        Steps(s.Scene, 2000);
        Assert.Equal(Lid, s.Eye);
        Assert.False(s.Pixel.IsOpen);
    }

    [Fact]
    public void There_is_no_blinking_while_paused()
    {
        var s = Make();
        s.Scene.Time.TimeScale = 0f;
        var sprite = s.Renderer.Sprite;
        // With the time scale at zero these frames bring no blink draws, however many are run.
        for (int i = 0; i < 3000; i++)
        {
            s.Scene.Frame(1f / 60f);
        }

        Assert.Same(sprite, s.Renderer.Sprite);
        Assert.Equal(Color32.Black, s.Eye);
    }

    [Fact]
    public void Burn_darkens_the_seeded_opaque_picks_and_uploads_once()
    {
        const int Seed = 3;
        var source = Face();
        var s = Make(Seed, head: false, art: source);
        // One Burn makes this many picks, so it must match the 40 turns of the loop below.
        s.Pixel.burnSpeed = 40;
        var before = s.Renderer.Sprite;
        int version = s.Pixel.Copy!.Version;

        // The same picks from a twin of the scene's random source, on a plain copy of the image.
        var twin = new GameRandom(Seed);
        var expected = source.GetPixels();
        for (int i = 0; i < 40; i++)
        {
            // Draw order matters: x first, then y. Pixels are stored row by row, so the eye at (4,
            // 3) is index 3 * 6 + 4 = 22.
            int x = twin.Range(0, 6), y = twin.Range(0, 6);
            var c = expected[(y * 6) + x].ToColorF();
            // A clear pixel is left alone but has still used up its two draws. An opaque pixel
            // picked twice darkens twice, so a red of 200 goes to about 160 and then 128.
            if (c.A != 0f)
            {
                expected[(y * 6) + x] = new ColorF(0.8f * c.R, 0.8f * c.G, 0.8f * c.B, 1f).ToColor32();
            }
        }

        s.Pixel.Burn();
        Assert.Equal(expected, s.Pixel.Copy.GetPixels());
        Assert.NotEqual(source.GetPixels(), expected);
        Assert.Equal(Color32.Clear, s.Pixel.Copy.GetPixel(0, 0));
        // Forty picks raise the version by one, so the upload comes once after the loop and not
        // per pixel.
        Assert.Equal(version + 1, s.Pixel.Copy.Version);
        Assert.NotSame(before, s.Renderer.Sprite);
    }

    [Fact]
    public void Burn_on_a_clear_sprite_changes_nothing_but_still_makes_a_new_sprite()
    {
        var clear = Texture.Solid(4, 4, Color32.Clear, "Ghost");
        var s = Make(head: false, art: clear);
        var before = s.Renderer.Sprite;
        s.Pixel.Burn();
        Assert.All(s.Pixel.Copy!.GetPixels(), p => Assert.Equal(Color32.Clear, p));
        Assert.NotSame(before, s.Renderer.Sprite);
    }

    [Fact]
    public void Two_sprites_of_one_image_burn_apart()
    {
        var source = Face();
        var scene = new Scene(5);
        var a = Make(head: false, art: source, scene: scene);
        var b = Make(head: false, art: source, scene: scene);
        var original = source.GetPixels();
        a.Pixel.Burn();

        Assert.NotEqual(original, a.Pixel.Copy!.GetPixels());
        Assert.Equal(original, b.Pixel.Copy!.GetPixels());
        // The shared source must stay as it was too, or sprites made from it later would start out
        // burnt.
        Assert.Equal(original, source.GetPixels());
    }

    [Fact]
    public void A_shot_only_uploads_again()
    {
        var s = Make(head: false);
        var before = s.Renderer.Sprite;
        var pixels = s.Pixel.Copy!.GetPixels();
        // Neither the damage nor the position marks the image; the only visible effect is a new
        // sprite.
        s.Pixel.Shot(50f, new Vector3(1f, 2f, 0f));
        Assert.NotSame(before, s.Renderer.Sprite);
        Assert.Equal(pixels, s.Pixel.Copy.GetPixels());
    }

    [Fact]
    public void Every_outfit_has_a_black_eye_and_a_lid_that_reads_back_exactly()
    {
        var limb = HumanLayout.Limbs[HumanLayout.Head];
        foreach (var outfit in HumanOutfits.All)
        {
            var art = HumanArt.Limb(limb, outfit);
            Assert.Equal(Color32.Black, art.GetPixel(HumanArt.EyePixel.X, HumanArt.EyePixel.Y));
            var t = new Texture(1, 1);
            var lid = outfit.Lid.ToColorF();
            t.SetPixel(0, 0, lid);
            var back = t.GetPixel(0, 0).ToColorF();
            // The lid goes from bytes to floats, into a texture and back, and must match with no
            // tolerance. It must also differ from black, or a closed eye would look the same as an
            // open one.
            Assert.Equal(lid, back);
            Assert.NotEqual(Color32.Black, outfit.Lid);
        }
    }
}
