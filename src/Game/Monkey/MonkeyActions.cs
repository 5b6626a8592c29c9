using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Interaction;
using Knockabout.Game.Menus;
using Knockabout.Game.Spawning;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Monkey;

/// <summary>
/// The game's controls as monkey actions: fingers down, moved, rested, lifted and cancelled
/// anywhere and on bodies; second fingers beside a first; every widget pressed, tapped and dragged; every
/// catalogue entry dragged out of the spawn menu into the world; context menus opened on bodies
/// and on selections drawn with the right button, with an entry tapped; the mouse's buttons and wheel;
/// the keys the desktop controls read and, now and then, any key; activating and firing what finger 0 holds,
/// and holding a weapon or gyroscope to activate it; scrolling the category row to its hidden pages. A subsystem that adds a control
/// adds its action here (weights are relative; resting is the heaviest so gestures have room).
/// </summary>
public static class MonkeyActions
{
    /// <summary>
    /// The keys the desktop shortcuts listen to (pause, slow, fast, normal, grid, help, close, turn,
    /// activate, constraint panel and kinds, performance readout, screenshot). F12 is harmless here:
    /// a soak's host takes no screenshots, so random play leaves no files, and the key only shows
    /// that screenshots are off.
    /// </summary>
    public static readonly Key[] DesktopKeys = [Key.Space, Key.S, Key.F, Key.P, Key.G, Key.H, Key.F1, Key.Escape, Key.Q, Key.E, Key.A, Key.C, Key.Tab, Key.LeftShift, Key.RightShift, Key.F3, Key.F12];

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>Where a shown constraint handle is on the screen; none while none shows.</summary>
    private static Vector2? HandlePoint(MonkeyPlayer m)
    {
        var cam = m.Scene.MainCamera;
        var handles = m.Scene.FindAllWithTag(Tags.Constraint);
        if (!Component.Exists(cam) || m.Pick(handles) is not { } handle)
        {
            return null;
        }

        var s = cam.WorldToScreenPoint(handle.Position);
        return new Vector2(s.X, s.Y);
    }

    public static List<MonkeyAction> ForGame() =>
    [
        new("rest", 30f, _ => { }),
        new("rest long", 3f, m => m.Quiet(m.Random.Range(20, 90))),
        new("finger down anywhere", 8f, m => m.Down(m.FreeFinger(), m.AnyPoint())),
        new("finger down on a body", 6f, m =>
        {
            if (m.BodyPoint() is { } p)
            {
                m.Down(m.FreeFinger(), m.Near(p, 6f));
            }
        }),
        new("finger down on a widget", 5f, m =>
        {
            if (m.WidgetPoint<Widget>() is { } p)
            {
                m.Down(m.FreeFinger(), m.Near(p, 4f));
            }
        }),
        new("finger glides", 14f, m =>
        {
            int f = m.AnyDownFinger();
            if (f >= 0)
            {
                m.Glide(f, m.AnyPoint(), m.Random.Range(1, 40));
            }
        }),
        new("finger jitters", 6f, m =>
        {
            int f = m.AnyDownFinger();
            m.Move(f, m.Near(m.FingerAt(f), 6f));
        }),
        new("finger lifted", 8f, m => m.Up(m.AnyDownFinger())),
        new("finger cancelled", 2f, m => m.Cancel(m.AnyDownFinger())),
        new("second finger turns or pinches", 5f, m =>
        {
            if (m.IsDown(0) && !m.IsDown(1))
            {
                m.Down(1, m.Near(m.FingerAt(0), 120f));
                m.Glide(1, m.Near(m.FingerAt(0), 200f), m.Random.Range(5, 40));
            }
        }),
        new("widget tapped", 7f, m =>
        {
            if (m.WidgetPoint<Button>() is { } p)
            {
                m.Tap(p);
            }
        }),
        new("slider dragged", 2f, m =>
        {
            int f = m.FreeFinger();
            if (f >= 0 && m.WidgetPoint<Slider>() is { } p)
            {
                m.Down(f, p);
                m.Glide(f, m.Near(p, 150f), m.Random.Range(5, 30));
                m.After(m.Random.Range(31, 50), () => m.Up(f));
            }
        }),
        new("catalogue entry dragged into the world", 4f, DragCatalogueEntry),
        new("context menu opened on a body and an entry tapped", 1f, OpenMenuAndAct),
        new("selection drawn with the right button and acted on", 1f, SelectAndAct),
        new("mouse moves", 4f, m => m.Input.MoveMouse(m.AnyPoint())),
        new("mouse left button", 3f, m =>
        {
            if (m.Input.LeftButton)
            {
                m.Input.ButtonUp(0);
            }
            else
            {
                m.Input.ButtonDown(0, m.AnyPoint());
            }
        }),
        // Pressed for a while and let go again: alone it is a right-click or right-drag (a menu or a
        // zone), with the left down a second finger. Left held down for long, it would keep finger
        // 0 taken and the fingers given directly could not begin.
        new("mouse right button", 2f, m =>
        {
            if (m.Input.RightButton)
            {
                m.Input.ButtonUp(1);
            }
            else
            {
                m.Input.ButtonDown(1);
                m.After(m.Random.Range(2, 40), () => m.Input.ButtonUp(1));
            }
        }),
        new("mouse middle button", 1f, m =>
        {
            if (m.Input.MiddleButton)
            {
                m.Input.ButtonUp(2);
            }
            else
            {
                m.Input.ButtonDown(2);
            }
        }),
        new("held object activated", 2f, m =>
        {
            if (m.IsDown(0))
            {
                m.Input.KeyTap(Key.A);
            }
        }),
        new("weapon or gyroscope held and activated", 2f, ActivateAWeapon),
        new("category row scrolled", 2f, m =>
        {
            // Only four categories show at a time; the rest are reached by dragging the row.
            if (m.FreeFinger() == 0 && m.Pick(m.Scene.FindAll<ChangeSpawnIndex>()) is { } category && category.Object.GetComponent<Widget>() is { } button)
            {
                var from = button.GetScreenRect().Center;
                m.Down(0, from);
                int frames = m.Random.Range(5, 25);
                m.Glide(0, from + new Vector2(m.Random.Range(-400f, 400f), 0f), frames);
                m.After(frames + 2, () => m.Up(0));
            }
        }),
        new("second finger spread wide (fires a held weapon)", 2f, m =>
        {
            if (m.IsDown(0) && !m.IsDown(1))
            {
                var from = m.FingerAt(0);
                var far = new Vector2(from.X > 640f ? from.X - 700f : from.X + 700f, m.Random.Range(40f, 680f));
                m.Down(1, far);
                m.Glide(1, m.Near(far, 60f), m.Random.Range(10, 60));
                m.After(m.Random.Range(61, 120), () => m.Up(1));
            }
        }),
        new("constraint kinds stepped through", 1f, m =>
        {
            // Several Tab taps in a row; Esc a while later hands the fingers back to holding and dragging.
            int taps = m.Random.Range(1, 12);
            for (int i = 0; i < taps; i++)
            {
                m.After(i * 2, () => m.Input.KeyTap(Key.Tab));
            }

            m.After((taps * 2) + m.Random.Range(60, 400), () => m.Input.KeyTap(Key.Escape));
        }),
        new("constraint gesture", 3f, m =>
        {
            // One whole use of a kind chosen at random: from a body (a shown handle for removal) to
            // a body or anywhere, so joins to bodies and to the world, removals and activations all
            // come up in every soak.
            int kind = m.Random.Range(1, ConstraintKinds.Count);
            m.LiftAll();
            m.Input.KeyTap(Key.Escape);
            for (int i = 0; i < kind; i++)
            {
                m.After(2 + (i * 2), () => m.Input.KeyTap(Key.Tab));
            }

            int start = 4 + (kind * 2);
            bool toBody = m.Random.Range(0, 2) == 0;
            int glide = m.Random.Range(5, 30);
            m.After(start, () =>
            {
                var from = (kind == ConstraintKinds.Removal ? HandlePoint(m) : null) ?? m.BodyPoint() ?? m.AnyPoint();
                m.Down(0, from);

                // Removal takes what lies under the release: it stays near where it began.
                var to = kind == ConstraintKinds.Removal ? m.Near(from, 3f) : (toBody ? m.BodyPoint() : null) ?? m.AnyPoint();
                m.After(2, () => m.Glide(0, to, glide));
            });
            m.After(start + glide + 4, () => m.Up(0));

            // Nothing else meanwhile: a second finger would suspend the tool and the gesture would build nothing.
            m.Quiet(start + glide + 6);
        }),
        new("constraint tool off", 6f, m => m.Input.KeyTap(Key.Escape)),
        new("wheel", 2f, m => m.Input.Scroll(m.Random.Range(-3f, 3f))),
        new("desktop key tapped", 4f, m => m.Input.KeyTap(m.Pick(DesktopKeys))),
        new("any key tapped", 1f, m => m.Input.KeyTap(m.Pick(AllKeys))),
        new("key held or let go", 1f, m =>
        {
            var k = m.Pick(DesktopKeys);
            if (m.Input.IsKeyHeld(k))
            {
                m.Input.KeyUp(k);
            }
            else
            {
                m.Input.KeyDown(k);
            }
        }),
    ];

    /// <summary>
    /// Opens a body's context menu, by a right-click or by a finger resting on it, then taps one of
    /// the open menus' entries (any action: follow, remove, freeze, activate, gravity, no-collide,
    /// attach or release, copy).
    /// </summary>
    private static void OpenMenuAndAct(MonkeyPlayer m)
    {
        m.LiftAll();
        m.Quiet(90);
        m.After(2, () =>
        {
            if (m.BodyPoint() is not { } p)
            {
                return;
            }

            if (m.Random.Range(0, 2) == 0)
            {
                m.Input.ButtonDown(1, p);
                m.After(3, () => m.Input.ButtonUp(1));
            }
            else
            {
                m.Down(0, p);
                m.After(32, () => m.Up(0));
            }
        });
        m.After(70, () => TapMenuEntry(m));
    }

    /// <summary>
    /// Draws a selection zone with a right-drag over a random stretch of the screen, then opens the
    /// menu of one of the selected objects (group mode) and taps an entry, now and then while paused.
    /// </summary>
    private static void SelectAndAct(MonkeyPlayer m)
    {
        m.LiftAll();
        m.Quiet(110);
        var from = m.AnyPoint();
        var to = m.AnyPoint();
        const int frames = 12;
        m.After(2, () => m.Input.ButtonDown(1, from));
        for (int k = 1; k <= frames; k++)
        {
            var p = Vector2.Lerp(from, to, k / (float)frames);
            m.After(2 + k, () => m.Input.MoveMouse(p));
        }

        m.After(frames + 4, () => m.Input.ButtonUp(1));
        m.After(frames + 8, () =>
        {
            var cam = m.Scene.MainCamera;
            var touch = Component.Exists(cam) ? cam.Object.GetComponent<CameraMovementForPhone>() : null;
            if (touch is null || m.Pick(touch.selectedObjects) is not { } chosen || !SceneObject.Exists(chosen))
            {
                return;
            }

            var s = cam!.WorldToScreenPoint(chosen.Position);
            m.Input.ButtonDown(1, new Vector2(s.X, s.Y));
            m.After(3, () => m.Input.ButtonUp(1));
        });
        // The structural entries (attach, copy) sit below the first four rows; a group asks for them
        // often, so attaching and group copies are played as well as the switches.
        string? wanted = m.Pick(GroupEntries);
        m.After(frames + 60, () => TapMenuEntry(m, wanted));
    }

    private static readonly string?[] GroupEntries = [ObjectNames.Parent, ObjectNames.Parent, "Copy", null];

    /// <summary>
    /// Swipes up a random open context menu's list 0 to 4 times (bringing the lower entries, Attach
    /// and Copy among them, into view), then taps one of the entries shown, the one named
    /// <paramref name="wanted"/> when it is shown (the list is then swiped to its end). Nothing
    /// without a menu.
    /// </summary>
    private static void TapMenuEntry(MonkeyPlayer m, string? wanted = null)
    {
        if (m.Pick(m.Scene.FindAll<ContextMenu>()) is not { } menu || menu.Object.GetComponent<Widget>() is not { } panel)
        {
            return;
        }

        int swipes = wanted is null ? m.Random.Range(0, 5) : 4;
        m.Quiet(swipes * 16 + 8);
        for (int i = 0; i < swipes; i++)
        {
            m.After(1 + i * 16, () =>
            {
                var r = panel.GetScreenRect();
                var from = new Vector2(r.Center.X, r.Y + 6f);
                m.Down(0, from);
                m.Glide(0, from + new Vector2(0f, r.Height - 12f), 10);
                m.After(12, () => m.Up(0));
            });
        }

        m.After(swipes * 16 + 4, () =>
        {
            var shown = menu.Container is { } list ? list.Object.GetComponentsInChildren<Button>() : [];
            var entry = shown.Find(b => b.Object.Name == wanted) ?? m.Pick(shown);
            if (entry is not null)
            {
                m.Tap(entry.GetScreenRect().Center);
            }
        });
    }

    /// <summary>
    /// Holds a random explosive, firearm, blade or gyroscope with finger 0 and taps the activation
    /// key (an explosive arms, a charge goes off at once, a gyroscope locks or lets go), then lets
    /// go a little later, so arming and locking happen far more often than by chance.
    /// </summary>
    private static void ActivateAWeapon(MonkeyPlayer m)
    {
        var targets = new List<SceneObject>();
        targets.AddRange(m.Scene.FindAll<Detonator>().Select(d => d.Object));
        targets.AddRange(m.Scene.FindAll<Gyro>().Select(g => g.Object));
        targets.AddRange(m.Scene.FindAll<Gun>().Select(g => g.Object));
        targets.AddRange(m.Scene.FindAll<BladeScript>().Select(b => b.JointHost));
        if (m.Pick(targets) is not { } target)
        {
            return;
        }

        // Finger 0 must be the one that holds: start with every finger up.
        m.LiftAll();
        int hold = m.Random.Range(12, 60);
        m.Quiet(hold + 8);
        m.After(2, () =>
        {
            if (SceneObject.Exists(target) && m.Scene.MainCamera is { } cam)
            {
                var s = cam.WorldToScreenPoint(target.Position);
                m.Down(0, new Vector2(s.X, s.Y));
            }
        });
        m.After(6, () => m.Input.KeyTap(Key.A));
        m.After(hold, () => m.Up(0));
    }

    /// <summary>
    /// Picks one catalogue entry, every entry as likely as any other whatever the size of its page,
    /// opens its page, then drags the entry from its button to a random point and lets go there
    /// (over the world mostly, over a widget sometimes). Choosing the page first instead would make
    /// each entry of a long page (the nine props) far rarer than one of a short page.
    /// </summary>
    private static void DragCatalogueEntry(MonkeyPlayer m)
    {
        if (m.Scene.FindFirst<SpawnMenuSorting>() is not { } menu || menu.SpawnButtons.Count == 0)
        {
            return;
        }

        int pick = m.Random.Range(0, menu.SpawnButtons.Count);
        var entry = menu.SpawnButtons[pick];

        // Widgets answer the oldest finger only: start with every finger up and gone.
        m.LiftAll();
        m.Quiet(90);
        m.After(2, () => OpenCategory(m, menu.PageOf(pick)));
        m.After(24, () =>
        {
            if (!SceneObject.Exists(entry) || !entry.ActiveInHierarchy || entry.GetComponent<Widget>() is not { } button)
            {
                return;
            }

            m.Down(0, button.GetScreenRect().Center);
            var drop = new Vector2(m.Random.Range(0f, m.ScreenSize.X), m.Random.Range(0f, m.ScreenSize.Y));
            int frames = m.Random.Range(5, 40);
            m.Glide(0, drop, frames);
            m.After(frames + 2, () => m.Up(0));
        });
    }

    /// <summary>
    /// Taps the category button of <paramref name="page"/>: one scrolled out of the row's view is
    /// first brought into it by dragging the row from a button that shows, as a player would, so
    /// every page of the catalogue can be reached however many categories there are.
    /// </summary>
    private static void OpenCategory(MonkeyPlayer m, int page)
    {
        var shown = m.Scene.FindAll<ChangeSpawnIndex>();
        if (m.Pick(shown) is not { } visible || visible.Object.Parent is not { } row)
        {
            return;
        }

        var all = row.GetComponentsInChildren<ChangeSpawnIndex>(includeInactive: true);
        var category = all.FirstOrDefault(c => c.index == page);
        if (category is null || category.Object.GetComponent<Widget>() is not { } target)
        {
            return;
        }

        if (category.Object.ActiveInHierarchy)
        {
            m.Tap(target.GetScreenRect().Center);
            return;
        }

        if (visible.Object.GetComponent<Widget>() is not { } handle)
        {
            return;
        }

        var from = handle.GetScreenRect().Center;
        m.Down(0, from);
        m.Glide(0, from + new Vector2(from.X - target.GetScreenRect().Center.X, 0f), 10);
        m.After(12, () => m.Up(0));
        m.After(16, () =>
        {
            if (category.Object.ActiveInHierarchy)
            {
                m.Tap(target.GetScreenRect().Center);
            }
        });
    }
}
