using Knockabout.Engine.Core;
using Knockabout.Game.Content;
using Knockabout.Game.Monkey;

namespace Knockabout.Game.Tests.Monkey;

/// <summary>The app's headless soak in one call: the game scene as the app builds it, the monkey as its input, a soak watching.</summary>
public sealed class MonkeyRun
{
    public MonkeyRun(int seed)
    {
        Scene = new Scene();
        GameScene.Build(Scene, new GameSceneOptions());
        Player = new MonkeyPlayer(Scene, seed, MonkeyActions.ForGame());
        Scene.InputSource = Player;
        Soak = new Soak(Scene);
        Soak.Checks.AddRange(SoakChecks.ForGame());
    }

    public Scene Scene { get; }

    public MonkeyPlayer Player { get; }

    public Soak Soak { get; }

    public MonkeyRun Frames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Frame(1f / 60f);
            Soak.AfterFrame();
        }

        return this;
    }
}
