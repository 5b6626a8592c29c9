/*
 * Checks the props that PropTemplates.Build puts into a scene. The theory looks a prop up by name,
 * compares tag, mass and material on its template, then instantiates the template and measures the
 * live collider against the sprite. A separate fact keeps the rubber ball's material apart from
 * four names in MaterialNames. Both work on a bare Scene, without a menu.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Content.World;
using Knockabout.Game.Interaction;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Spawning;

public class PropTests
{
    [Theory]
    // name, material name, tag, mass (kg)
    [InlineData("Small Crate", "Wood", "Untagged", 8f)]
    [InlineData("Large Crate", "Wood", "Untagged", 30f)]
    [InlineData("Wooden Plank", "Wood", "Untagged", 6f)]
    [InlineData("Metal Crate", "Metal", "Mechanic", 45f)]
    [InlineData("Metal Barrel", "Metal", "Untagged", 20f)]
    [InlineData("Concrete Block", "Ground", "Untagged", 90f)]
    [InlineData("Rubber Ball", "Rubber", "Untagged", 1f)]
    [InlineData("Steel Beam", "Metal", "Mechanic", 70f)]
    public void Each_prop_has_its_material_tag_mass_and_a_collider_the_size_of_its_sprite(string name, string material, string tag, float mass)
    {
        var scene = new Scene();
        var props = PropTemplates.Build(scene, new PhysicsMaterials());
        // Single makes a missing or repeated prop name fail here.
        var prop = props.All.Single(p => p.Name == name);
        var t = prop.Template;

        Assert.Equal(name, t.Name);
        Assert.Equal(tag, t.Tag);
        Assert.Equal(mass, t.GetComponent<Body>()!.Mass);
        var collider = t.GetComponent<Collider>()!;
        Assert.Equal(material, collider.Material!.Name);
        Assert.Same(prop.Sprite, t.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(ArtBook.PixelsPerUnit, prop.Sprite.PixelsPerUnit);
        Assert.Equal(prop.Icon.Texture.Width, prop.Icon.Texture.Height);

        // The live copy's collider fills the sprite (the bounds add the shapes' thin skin).
        var copy = scene.Instantiate(t, new Vector3(0f, 10f, 0f), 0f);
        // The frame has zero length, so no time passes in which the copy could move before its
        // bounds are read.
        scene.Frame(0f);
        Assert.True(copy.GetComponent<Collider>()!.TryGetBounds(out var min, out var max));
        Approx.Equal(prop.Sprite.WorldSize, max - min, 0.04f);
    }

    [Fact]
    public void The_ball_counts_as_no_known_material()
    {
        var props = PropTemplates.Build(new Scene(), new PhysicsMaterials());
        string ball = props.RubberBall.Template.GetComponent<Collider>()!.Material!.Name;
        // The ball's material is named "Rubber", as its row in the theory states, so code that
        // compares a name with these four finds no match.
        Assert.DoesNotContain(ball, new[] { MaterialNames.Flesh, MaterialNames.Metal, MaterialNames.Wood, MaterialNames.Ground });
    }
}
