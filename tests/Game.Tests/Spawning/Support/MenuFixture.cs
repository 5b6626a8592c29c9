using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Interaction;
using Knockabout.Game.Spawning;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Spawning.Support;

/// <summary>
/// A bare spawn menu on a 1280x720 screen: a camera at (0, 0, -10) showing 10 m of height (so
/// screen (640, 360) is the world origin), a canvas at scale 1, a button template of the required
/// structure, a shared ghost tagged "Ghost" and a mouse driven by code. <see cref="Start(int, int[])"/>
/// adds the menu; its creation step runs in the next <see cref="Frame"/>.
/// </summary>
internal sealed class MenuFixture
{
    public MenuFixture()
    {
        Scene = new Scene { ScreenSize = new Vector2(1280f, 720f) };
        Scene.InputSource = Input;
        var cameraObject = Scene.CreateObject("Camera");
        cameraObject.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        Scene.MainCamera = Camera;

        Canvas = Scene.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<RectLayout>();

        ButtonTemplate = Scene.CreateTemplate("Spawn Button");
        ButtonTemplate.AddComponent<RectLayout>().Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f));
        ButtonTemplate.AddComponent<Button>();
        var holder = Scene.CreateTemplate("Holder", ButtonTemplate);
        holder.AddComponent<RectLayout>();
        TemplateGhostSpawner = holder.AddComponent<GhostSpawner>();
        var icon = Scene.CreateTemplate("Icon", holder);
        icon.AddComponent<Spawner>();
        icon.AddComponent<Image>();

        SharedGhostSprite = MakeSprite("shared ghost");
        SharedGhost = Ghost("Shared Ghost", SharedGhostSprite, Tags.Ghost);
    }

    public Scene Scene { get; }

    public ManualInputSource Input { get; } = new();

    public Camera Camera { get; }

    public SceneObject Canvas { get; }

    public SceneObject ButtonTemplate { get; }

    /// <summary>The template's ghost spawner, whose <c>ghostIcon</c> an entry with its own ghost keeps.</summary>
    public GhostSpawner TemplateGhostSpawner { get; }

    public SceneObject SharedGhost { get; }

    public Sprite SharedGhostSprite { get; }

    public SpawnMenuSorting Menu { get; private set; } = null!;

    public SceneObject Strip => Menu.Object;

    public IReadOnlyList<SceneObject> Buttons => Menu.SpawnButtons;

    public static Sprite MakeSprite(string name) => new(Texture.Solid(2, 2, Color32.White, name), name: name);

    /// <summary>A ghost template: a sprite, a <see cref="Spawning.Ghost"/>, and the given tag.</summary>
    public SceneObject Ghost(string name, Sprite sprite, string tag)
    {
        var ghost = Scene.CreateTemplate(name);
        ghost.Tag = tag;
        ghost.AddComponent<SpriteRenderer>().Sprite = sprite;
        ghost.AddComponent<Ghost>();
        return ghost;
    }

    /// <summary>An object template named <paramref name="name"/> with a sprite.</summary>
    public SceneObject Template(string name, Vector3? scale = null)
    {
        var t = Scene.CreateTemplate(name);
        t.AddComponent<SpriteRenderer>().Sprite = MakeSprite(name);
        if (scale is { } s)
        {
            t.LocalScale = s;
        }

        return t;
    }

    /// <summary>Pages of the given sizes; entry j of page i spawns a template named "P{i}E{j}".</summary>
    public SpawnMenuSorting Start(int copyIndex, params int[] pageSizes)
    {
        var pages = new List<SpawnButtonList>();
        for (int i = 0; i < pageSizes.Length; i++)
        {
            var page = new SpawnButtonList();
            for (int j = 0; j < pageSizes[i]; j++)
            {
                page.list.Add(new SpawnButton { Object = Template($"P{i}E{j}"), Icon = MakeSprite($"icon P{i}E{j}") });
            }

            pages.Add(page);
        }

        return Start(pages, copyIndex);
    }

    public SpawnMenuSorting Start(List<SpawnButtonList> pages, int copyIndex = 0)
    {
        var strip = Scene.CreateObject("Menu", Canvas);
        strip.Tag = Tags.MenuSorting;
        strip.AddComponent<RectLayout>().Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(488f, 553f));
        Menu = strip.AddComponent<SpawnMenuSorting>();
        Menu.buttons = pages;
        Menu.copyIndex = copyIndex;
        Menu.buttonPreset = ButtonTemplate;
        Menu.ghostPreset = SharedGhost;
        return Menu;
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Scene.Frame(1f / 60f);
        }
    }

    /// <summary>Puts the pointer (the mouse, no button down) at a screen point and runs the frame that reads it.</summary>
    public void PointAt(Vector2 screen)
    {
        Input.MoveMouse(screen);
        Frame();
    }

    /// <summary>The world point under a screen point, on the plane z = 0.</summary>
    public Vector3 WorldAt(Vector2 screen)
    {
        var w = Camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector3(w.X, w.Y, 0f);
    }

    public Spawner SpawnerOf(int button) => SpawnMenuSorting.SpawnerOf(Buttons[button])!;

    public GhostSpawner GhostSpawnerOf(int button) => SpawnMenuSorting.GhostSpawnerOf(Buttons[button])!;

    /// <summary>The live objects, not destroyed or about to be, named <paramref name="name"/>.</summary>
    public List<SceneObject> Live(string name) =>
        Scene.LiveObjects.Where(o => o.Name == name && !o.IsDestroyPending && !o.IsDestroyed).ToList();
}
