using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Content.SpawnMenu;
using Knockabout.Game.Content.World;
using Knockabout.Game.Interaction;
using Knockabout.Game.Living;
using Knockabout.Game.Sound;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Content.Humans;

/// <summary>
/// Makes the human ragdoll templates of a scene, one per outfit, from <see cref="HumanLayout"/>,
/// and puts them on the spawn catalogue's "Humans" page.
/// <para>A ragdoll template: a root tagged "Ragdoll" (own-part collisions off, the foot-speed
/// animator feed) whose child 0 is the head; every limb below it, also tagged "Ragdoll", has its
/// own body, a box collider of the "Flesh" material matching its sprite, the sprite with a private
/// texture copy (the head's with the blinking eye), a <see cref="HumanController"/>, and, except
/// the head, a limited hinge to its parent limb that breaks under a hard enough pull. Both feet
/// carry ground sensors that every limb reads. The root sits between the hips, a metre above the
/// soles, so a human spawned at a point stands about it.</para>
/// </summary>
public static class HumanTemplates
{
    /// <summary>The name of the catalogue page the humans go on.</summary>
    public const string CategoryName = "Humans";

    /// <summary>Centre of mass of the chest, in its frame: low, toward the waist, so the free core tips less.</summary>
    public static readonly Vector3 ChestMassCentre = new(0f, -0.08f, 0f);

    public static HumanSet Build(Scene scene, PhysicsMaterials materials)
    {
        var drip = BloodEffects.Drip(scene);
        var puff = BloodEffects.Puff(scene);
        var variants = new List<HumanVariant>();
        foreach (var outfit in HumanOutfits.All)
        {
            var template = Ragdoll(scene, outfit, materials.Flesh, drip, puff);
            variants.Add(new HumanVariant(outfit, template, ArtBook.ToSprite(HumanArt.Icon(HumanLayout.Limbs, outfit))));
        }

        return new HumanSet(variants, drip, puff);
    }

    /// <summary>Adds the "Humans" page with one entry per outfit (its template, and its icon as the button's and the ghost's picture).</summary>
    public static SpawnCategory AddTo(SpawnCatalog catalog, HumanSet humans)
    {
        var page = catalog.AddCategory(CategoryName, ArtBook.ToSprite(HumanArt.CategoryIcon()));
        foreach (var v in humans.Variants)
        {
            page.Add(v.Template, v.Icon, v.Icon);
        }

        return page;
    }

    /// <summary>One ragdoll template dressed in <paramref name="outfit"/>.</summary>
    public static SceneObject Ragdoll(Scene scene, HumanOutfit outfit, PhysicsMaterial flesh, SceneObject? bloodEffect, SceneObject? bloodPuff)
    {
        var limbs = HumanLayout.Limbs;
        var root = scene.CreateTemplate(outfit.Name);
        root.Tag = Tags.Ragdoll;
        var objects = new SceneObject[limbs.Length];
        var controllers = new HumanController[limbs.Length];
        for (int i = 0; i < limbs.Length; i++)
        {
            var limb = limbs[i];
            var parent = limb.Parent < 0 ? root : objects[limb.Parent];
            var o = scene.CreateTemplate(limb.Name, parent);
            o.Tag = Tags.Ragdoll;
            var centre = WorldCentre(limb);
            var parentCentre = limb.Parent < 0 ? Vector2.Zero : WorldCentre(limbs[limb.Parent]);
            float parentZ = limb.Parent < 0 ? 0f : limbs[limb.Parent].Z;
            o.LocalPosition = new Vector3(centre - parentCentre, limb.Z - parentZ);

            var body = o.AddComponent<Body>();
            body.Mass = limb.Mass;
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector2(limb.Width, limb.Height) / ArtBook.PixelsPerUnit;
            box.Material = flesh;
            o.AddComponent<SpriteRenderer>().Sprite = ArtBook.ToSprite(HumanArt.Limb(limb, outfit));

            var h = o.AddComponent<HumanController>();
            h.restRotation = limb.Rest;
            h.force = limb.Force;
            h.rememberPos = limb.RememberPos;
            h.head = limb.Kind == LimbKind.Head;
            h.hand = limb.Kind == LimbKind.Hand;
            h.bloodEffect = bloodEffect;
            h.BloodPuff = bloodPuff;
            controllers[i] = h;
            o.AddComponent<HitSoundController>();

            if (limb.Parent >= 0)
            {
                var hinge = o.AddComponent<HingeJoint>();
                hinge.ConnectedBody = objects[limb.Parent].GetComponent<Body>();
                hinge.Anchor = (limb.Joint - limb.Centre) / ArtBook.PixelsPerUnit;
                hinge.UseLimits = true;
                hinge.LowerAngle = limb.Lower;
                hinge.UpperAngle = limb.Upper;
                hinge.BreakForce = limb.BreakForce;
            }

            var pixel = o.AddComponent<Pixel>();
            pixel.pixelPerUnit = (int)ArtBook.PixelsPerUnit;
            pixel.controller = h;
            if (h.head)
            {
                pixel.targetPixel = new Vector2(HumanArt.EyePixel.X, HumanArt.EyePixel.Y);
                pixel.targetColor = outfit.Lid.ToColorF();
            }

            objects[i] = o;
        }

        objects[HumanLayout.Chest].AddComponent<CustomMassCenter>().mass = ChestMassCentre;

        var footBack = Sensor(objects[HumanLayout.FootBack], controllers[HumanLayout.FootBack]);
        var footFront = Sensor(objects[HumanLayout.FootFront], controllers[HumanLayout.FootFront]);
        var chest = objects[HumanLayout.Chest];
        for (int i = 0; i < limbs.Length; i++)
        {
            var h = controllers[i];
            h.grounded = footBack;
            h.grounded2 = footFront;
            if (i != HumanLayout.Chest)
            {
                h.mainObj = chest;
            }
        }

        controllers[HumanLayout.Head].leg = objects[HumanLayout.LowerLegFront];

        root.AddComponent<RagdollCollisions>();
        var feed = root.AddComponent<AnimationController>();
        feed.animator = root.AddComponent<Animator>();
        feed.foot1 = objects[HumanLayout.FootBack].GetComponent<Body>();
        feed.foot2 = objects[HumanLayout.FootFront].GetComponent<Body>();
        return root;
    }

    private static IsOnGround Sensor(SceneObject foot, HumanController controller)
    {
        var sensor = foot.AddComponent<IsOnGround>();
        sensor.controller = controller;
        return sensor;
    }

    /// <summary>A limb's centre relative to the ragdoll root, in metres.</summary>
    private static Vector2 WorldCentre(HumanLimb limb) => (limb.Centre - HumanLayout.RootPixel) / ArtBook.PixelsPerUnit;
}
