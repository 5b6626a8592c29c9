using System.Globalization;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Panels;

/// <summary>Shows the frames per second of real time, refreshed twice a second (so the text is rebuilt rarely).</summary>
public sealed class FpsCounter : Behaviour
{
    public TextLabel? label;

    private float elapsed;
    private int frames;

    protected override void OnFrame()
    {
        elapsed += Time.UnscaledDeltaTime;
        frames++;
        if (elapsed < 0.5f || !Component.Exists(label))
        {
            return;
        }

        label.Text = "FPS " + MathF.Round(frames / elapsed).ToString(CultureInfo.InvariantCulture);
        elapsed = 0f;
        frames = 0;
    }
}
