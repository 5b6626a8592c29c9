/*
 * Fills a game scene with one object for each case the clear panel must tell apart, then clears
 * and checks which of them still exist. xUnit creates the class anew for each test case, so the
 * constructor's scene is never shared and a clearing cannot affect another test. The objects are
 * kept by key in a dictionary, and the theory names the keys that must go; all other keys must
 * survive. Existence is checked one step after the clearing.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Hud;
using Knockabout.Game.Content.Humans;
using Knockabout.Game.Interaction;
using Knockabout.Game.Living;
using Knockabout.Game.Spawning;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Living;

/// <summary>The clear panel of the game scene: which objects each of its three buttons removes.</summary>
public class ClearingTests
{
    private readonly GameHarness h = new();
    private readonly Dictionary<string, SceneObject> things = [];

    public ClearingTests()
    {
        var humans = HumanTemplates.Build(h.Scene, h.Handles.Materials);
        var template = humans.Variants[0].Template;
        var props = h.Handles.Props!;
        // Health is set after a step, so whatever the controller does in its first frame comes
        // before it. Only the controller on the root's first child is changed; the other limbs
        // keep their health.
        SceneObject Human(string key, float x, float headHealth)
        {
            var o = h.Scene.Instantiate(template, new Vector3(x, 1.02f, 0f), 0f);
            things[key] = o;
            h.Step();
            o.GetChild(0).GetComponent<HumanController>()!.health = headHealth;
            return o;
        }

        things["prop"] = h.Scene.Instantiate(props.SmallCrate.Template, new Vector3(-6f, 0.5f, 0f), 0f);
        Human("living", -3f, 100f);
        // Health 0.5 sits just above the limit: this human must survive the clearing of corpses,
        // while the one at 0 must not.
        Human("dying", 0f, 0.5f);
        Human("dead", 3f, 0f);

        // A prop attached under a living human's root (as the Parent action leaves it).
        var attached = h.Scene.Instantiate(props.RubberBall.Template, new Vector3(-3f, 2.5f, 0f), 0f);
        // It goes wherever its human goes: the living button removes it, though it leaves the free
        // prop alone.
        attached.SetParent(things["living"]);
        things["attached"] = attached;

        // Level geometry, and a body of its own under a top-level object that has neither a body nor the tag.
        things["ground"] = h.Scene.Find("Ground")!;
        var shelf = h.Scene.CreateObject("Shelf");
        var onShelf = h.Scene.CreateObject("Vase", shelf);
        onShelf.Position = new Vector3(8f, 3f, 0f);
        // Nothing holds the vase up, so without gravity it stays in place during the steps below.
        onShelf.AddComponent<Body>().GravityScale = 0f;
        onShelf.AddComponent<BoxCollider>();
        things["vase"] = onShelf;

        // What the copy container holds stays out of sight, inactive.
        var container = h.Scene.CreateObject(ObjectNames.CopyContainer);
        // With a body of its own, the container looks like a removable top-level object, yet both
        // it and the human inside must survive all three buttons.
        container.AddComponent<Body>();
        h.Scene.Instantiate(template, container).Position = new Vector3(10f, 1f, 0f);
        container.SetActive(false);
        things["copy"] = container;
        things["copiedHuman"] = container.GetChild(0);
        h.Step(30);
    }

    private ClearButtons Panel => h.Scene.FindFirst<ClearButtons>()!;

    /// <summary>
    /// Single throws if the label is missing or used twice, so a test cannot click the wrong button
    /// unnoticed.
    /// </summary>
    private Button ButtonNamed(string name) => Panel.Object.Children.Single(c => c.Name == name).GetComponent<Button>()!;

    [Fact]
    public void The_panel_builds_three_labelled_buttons_in_order()
    {
        var names = Panel.Object.Children.Select(c => c.Name).ToList();
        Assert.Equal([ClearPanel.EverythingLabel, ClearPanel.LivingLabel, ClearPanel.CorpsesLabel], names);
        foreach (var child in Panel.Object.Children)
        {
            Assert.Equal(child.Name, child.GetChild(0).GetComponent<TextLabel>()!.Text);
            Assert.Equal(Vector3.One, child.LocalScale);
            // Exactly one handler, so a click clears once.
            Assert.Single(child.GetComponent<Button>()!.OnClick);
        }

        // Stacked inside the panel, none on top of another.
        var rects = Panel.Object.Children.Select(c => c.GetComponent<RectLayout>()!.GetScreenRect()).ToList();
        var panel = Panel.Object.GetComponent<RectLayout>()!.GetScreenRect();
        for (int i = 0; i < rects.Count; i++)
        {
            Assert.True(rects[i].Y >= panel.Y && rects[i].Y + rects[i].Height <= panel.Y + panel.Height + 0.01f);
            if (i > 0)
            {
                // Y grows upwards and marks a rectangle's lower edge, so each button's top must
                // not rise above the bottom of the one before it. The 0.01 allows for rounding.
                Assert.True(rects[i].Y + rects[i].Height <= rects[i - 1].Y + 0.01f);
            }
        }
    }

    /// <summary>
    /// The cases nest: corpses are also removed by the living button, and everything that one
    /// removes also goes with the first. The ground, the vase and the copies appear in no list.
    /// </summary>
    [Theory]
    [InlineData(ClearPanel.EverythingLabel, "prop living dying dead attached")]
    [InlineData(ClearPanel.LivingLabel, "living dying dead attached")]
    [InlineData(ClearPanel.CorpsesLabel, "dead")]
    public void Each_button_removes_what_its_name_says(string button, string removed)
    {
        ButtonNamed(button).Click();
        h.Step();

        var gone = removed.Split(' ');
        foreach (var (key, o) in things)
        {
            // The two sides must differ: a listed object must be gone and an unlisted one still
            // there, so this catches both a missed removal and one too many.
            Assert.True(gone.Contains(key) != SceneObject.Exists(o), $"{key} after {button}");
        }

        // The camera, the panel itself and a wall are not in the dictionary, so they are checked
        // separately.
        Assert.True(SceneObject.Exists(h.Camera.Object));
        Assert.True(SceneObject.Exists(Panel.Object));
        Assert.True(SceneObject.Exists(h.Scene.Find("Left Wall")));
    }

    [Fact]
    public void Clearing_the_dead_takes_the_whole_human_and_leaves_a_top_without_a_first_limb_controller()
    {
        var odd = h.Scene.CreateObject("Odd");
        odd.Tag = Tags.Ragdoll;
        // Tagged as a ragdoll, but its first child has no HumanController: the clearing must pass
        // over it without failing.
        h.Scene.CreateObject("Not a limb", odd);
        var dead = things["dead"];
        // Collected before the clearing, while the hierarchy can still be walked, so that each
        // limb can be checked and not just the root.
        var limbs = dead.GetComponentsInChildren<HumanController>().Select(c => c.Object).ToList();

        Panel.ClearCorpses();
        h.Step();

        Assert.All(limbs, l => Assert.False(SceneObject.Exists(l)));
        Assert.True(SceneObject.Exists(odd));
    }
}
