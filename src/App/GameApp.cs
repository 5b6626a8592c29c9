/*
 * Takes the program from its arguments to an exit code. Run checks everything that can be refused
 * early (options, script, output paths), then creates the scene, attaches the log, the random
 * player and the recorder, and hands over to RunScene. RunScene drives the frames, either in its
 * own loop or through the window host, and afterwards writes the soak line, the hash and the
 * snapshot. The code is 2 when the run is refused before it starts, 1 when a run or one of its
 * outputs failed, and 0 otherwise.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Raylib;
using Knockabout.Game.Content;
using Knockabout.Game.Monkey;

namespace Knockabout.App;

/// <summary>The executable: parses the options, builds the scene and runs it in a window or headless.</summary>
public static class GameApp
{
    /// <summary>The frame time fed to the scene when it runs headless or from a script.</summary>
    public const float FixedFrameSeconds = 1f / 60f;

    /// <summary>Frames a headless run makes when no count is given.</summary>
    public const long DefaultHeadlessFrames = 600;

    public static int Run(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Knockabout: {e.Message}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        IInputSource? script = null;
        // Loaded before the scene exists, so an unreadable or malformed script ends the run with a
        // message before any output file is opened.
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = ScriptedInputSource.FromFile(scriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Knockabout: cannot use the script: {e.Message}");
                return 2;
            }
        }

        // Checked up front because the snapshot and the screenshot are written only at the end,
        // when a bad path would cost the whole run.
        if (UnwritableTarget(options) is { } problem)
        {
            Console.Error.WriteLine($"Knockabout: {problem}");
            return 2;
        }

        // AutoFlush puts each line in the file as it is written, so the log keeps its last lines
        // if the process dies. The writer is disposed when Run returns, after the recorder.
        using var log = options.LogPath is { } logPath ? new StreamWriter(logPath) { AutoFlush = true } : null;
        var scene = new Scene(options.Seed);
        if (log is not null)
        {
            // Subscribed before GameScene.Build so that lines logged while the scene is being
            // built reach the file too.
            scene.Log.LineWritten += log.WriteLine;
        }

        GameScene.Build(scene, new GameSceneOptions { MouseController = options.MouseController });
        Soak? soak = null;
        if (options.MonkeySeed is { } monkeySeed)
        {
            // The random player takes the script's place as input source and overwrites nothing,
            // since Parse refuses both options together. As script is then set, a windowed random
            // run also gets the fixed frame time.
            script = new MonkeyPlayer(scene, monkeySeed, MonkeyActions.ForGame());
            soak = new Soak(scene);
            soak.Checks.AddRange(SoakChecks.ForGame());
            ReportFirstFaults(scene);
        }

        if (options.AudioWavPath is { } wavPath)
        {
            try
            {
                scene.Audio.Recorder = WavRecorder.Create(wavPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Knockabout: cannot write the sound to {wavPath}: {e.Message}");
                return 2;
            }
        }

        try
        {
            // Called inside try so that the recorder is disposed even when a frame throws.
            return RunScene(scene, options, script, soak);
        }
        finally
        {
            if (scene.Audio.Recorder is { } recorder)
            {
                recorder.Dispose();
                // Read after Dispose, so a failure while closing the file is reported as well. It
                // gives a message only and leaves the exit code alone.
                if (recorder.Failed)
                {
                    Console.Error.WriteLine($"Knockabout: writing the sound to {options.AudioWavPath} failed");
                }
            }
        }
    }

    private static int RunScene(Scene scene, AppOptions options, IInputSource? script, Soak? soak)
    {
        // Later steps only ever raise this to 1, so a success cannot hide an earlier failure.
        int code = 0;
        if (options.Headless)
        {
            if (options.ScreenshotPath is not null)
            {
                Console.Error.WriteLine("Knockabout: --screenshot needs a window; ignored with --headless");
            }

            scene.InputSource = script;
            long frames = options.Frames ?? DefaultHeadlessFrames;
            for (long i = 0; i < frames; i++)
            {
                // Without a soak, an exception from Frame is not caught here and ends the run.
                if (soak is null)
                {
                    scene.Frame(FixedFrameSeconds);
                    continue;
                }

                try
                {
                    scene.Frame(FixedFrameSeconds);
                }
                catch (Exception e)
                {
                    // Not a behaviour's (the scene catches those): the soak reports it and stops.
                    Console.Error.WriteLine($"Knockabout: frame {scene.Time.FrameCount} failed: {e}");
                    soak.FrameFailed(e);
                    // Leaves the loop without AfterFrame, but the report, hash and snapshot below
                    // still run on the scene as it stands.
                    break;
                }

                soak.AfterFrame();
            }
        }
        else
        {
            scene.InputSource = script ?? new RaylibInputSource();
            var host = new RaylibHost();
            // FixedFrameSeconds stays null for live input, so play follows real time, while
            // scripted and random input get 1/60 s and replay alike. Under a soak, screenshots
            // requested by the scene are refused; the one from --screenshot is passed separately.
            bool ok = host.Run(scene, new HostOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                Width = options.WindowSize.Width,
                Height = options.WindowSize.Height,
                MinWidth = AppOptions.MinimumWindowSize.Width,
                MinHeight = AppOptions.MinimumWindowSize.Height,
                FixedFrameSeconds = script is null ? null : FixedFrameSeconds,
                AfterFrame = soak is null ? null : soak.AfterFrame,
                TakesRequestedScreenshots = soak is null,
            });
            if (!ok)
            {
                Console.Error.WriteLine($"Knockabout: could not write the screenshot to {options.ScreenshotPath}");
                code = 1;
            }
        }

        // Null without a soak, which skips the line and its verdict.
        if (soak?.Report() is { } report)
        {
            Console.WriteLine(report.ToLine());
            if (!report.Passed)
            {
                code = 1;
            }
        }

        // Hash and snapshot are taken after the last frame, so both describe the final state.
        if (options.Hash)
        {
            Console.WriteLine(SceneSnapshot.HashLine(scene));
        }

        if (options.DumpPath is { } dumpPath)
        {
            try
            {
                SceneSnapshot.WriteFile(scene, dumpPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Knockabout: could not write the snapshot: {e.Message}");
                code = 1;
            }
        }

        return code;
    }

    /// <summary>The first file the run would write but cannot (named with its option), or null.</summary>
    private static string? UnwritableTarget(AppOptions options)
    {
        (string Option, string? Path)[] targets =
        [
            ("--screenshot", options.Headless ? null : options.ScreenshotPath),
            ("--dump", options.DumpPath),
            ("--log", options.LogPath),
            ("--audio-wav", options.AudioWavPath),
        ];
        // Stops at the first problem in the order listed. The screenshot path counts as absent
        // when headless, because that run never writes it.
        foreach (var (option, path) in targets)
        {
            if (path is not null && OutputPath.Problem(path) is { } problem)
            {
                return $"{option} {path}: {problem}";
            }
        }

        return null;
    }

    /// <summary>The first few exceptions of a soak go to the error stream whole, with their stack traces.</summary>
    private static void ReportFirstFaults(Scene scene)
    {
        const int MaxTraces = 5;
        // Captured by the handler below, so the count lasts across the scene's faults: the first
        // five see 0 to 4 and are printed, the sixth sees 5 and is not.
        int traced = 0;
        scene.Faults.Reported += (source, callback, e) =>
        {
            if (traced++ < MaxTraces)
            {
                Console.Error.WriteLine($"Knockabout: {source?.GetType().Name}.{callback} on frame {scene.Time.FrameCount} threw {e}");
            }
        };
    }
}
