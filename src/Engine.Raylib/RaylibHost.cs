using System.Diagnostics;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Knockabout.Engine.Raylib;

/// <summary>
/// Runs a scene in a native, resizable window: each frame it reads the window size into the
/// scene, runs the scene's frame, draws the world and the widgets, pumps the audio stream and
/// runs the end-of-frame destruction. Frames are paced at 60 per second. A screenshot the scene
/// asks for (<see cref="Scene.Screenshots"/>) is saved from the frame drawn after the ask, and the
/// drawing's time goes to <see cref="Scene.Timings"/>.
/// </summary>
public sealed class RaylibHost
{
    private readonly RenderList renderList = new();

    /// <summary>Opens the window, runs until it closes (or the frame count is reached), then closes it.</summary>
    /// <returns>False when the screenshot could not be written.</returns>
    public bool Run(Scene scene, HostOptions options)
    {
        RaylibTraceLog.Install();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetWindowMinSize(options.MinWidth, options.MinHeight);
        RL.SetTargetFPS(60);
        RL.SetExitKey(KeyboardKey.Null);

        // GPU textures and the audio stream must go before the window and its GL context do.
        var textures = new TextureCache();
        var world = new WorldPainter(textures);
        var widgets = new WidgetPainter(textures);
        var audio = new RaylibAudioOutput(scene.Audio);
        bool screenshotOk = options.ScreenshotPath is null;
        scene.Screenshots.HasTaker = options.TakesRequestedScreenshots;
        long frame = 0;
        try
        {
            while (!RL.WindowShouldClose())
            {
                frame++;
                bool last = options.Frames is { } n && frame >= n;
                int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
                scene.ScreenSize = new Vector2(w, h);
                float dt = options.FixedFrameSeconds ?? RL.GetFrameTime();
                if (frame == 1 && options.FixedFrameSeconds is null)
                {
                    dt = 1f / 60f;
                }

                scene.Update(dt);

                long drawingStarted = Stopwatch.GetTimestamp();
                RL.BeginDrawing();
                RenderCollector.Collect(scene, renderList);
                var bg = renderList.Camera.Background;
                RL.ClearBackground(new Color(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), (byte)255));
                world.Paint(renderList, h);
                widgets.Paint(scene, h);
                if (last && options.ScreenshotPath is { } path)
                {
                    Rlgl.DrawRenderBatchActive();
                    screenshotOk = SaveScreenshot(path);
                }

                if (scene.Screenshots.TakePending() is { } requested)
                {
                    Rlgl.DrawRenderBatchActive();
                    scene.Screenshots.Report(requested, SaveScreenshot(requested));
                }

                // Flushed before timing stops: the end of drawing also waits for the frame's pace, which is no drawing.
                Rlgl.DrawRenderBatchActive();
                scene.Timings.RecordDrawing(Stopwatch.GetTimestamp() - drawingStarted);
                RL.EndDrawing();
                audio.Pump();
                scene.EndFrame();
                textures.EndFrame(frame);
                options.AfterFrame?.Invoke();
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            audio.Dispose();
            textures.Dispose();
            RL.CloseWindow();
        }

        return screenshotOk;
    }

    private static bool SaveScreenshot(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
            {
                Directory.CreateDirectory(dir);
            }

            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, path);
            RL.UnloadImage(image);
            return ok;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
