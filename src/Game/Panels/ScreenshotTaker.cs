using System.Globalization;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Panels;

/// <summary>
/// Saves a screenshot (F12) into the current folder, named by the local date and time
/// (<c>knockabout-2026-12-25_01-02-03.png</c>, a counter added when two fall in one second), and
/// says on screen, for <see cref="ShowSeconds"/> of real time, where it went or that it could not
/// be saved. Where nothing draws the scene, or screenshots are off, it says so instead.
/// </summary>
public sealed class ScreenshotTaker : Behaviour
{
    /// <summary>Real seconds the message stays on screen.</summary>
    public const float ShowSeconds = 3f;

    /// <summary>The label the message shows in; hidden while there is nothing to say.</summary>
    public TextLabel? message;

    private int resultsSeen;
    private float shownFor = -1f;
    private string lastName = "";
    private int sameSecond;

    /// <summary>Asks the host for a screenshot of the next drawn frame.</summary>
    public void Take()
    {
        var desk = Scene.Screenshots;
        resultsSeen = desk.Results;
        string name = NextName(DateTime.Now);
        if (!desk.Request(name))
        {
            Show(HintTexts.ScreenshotUnavailable);
        }
    }

    protected override void OnFrame()
    {
        var desk = Scene.Screenshots;
        if (desk.Results != resultsSeen)
        {
            resultsSeen = desk.Results;
            Show((desk.LastSaved ? HintTexts.ScreenshotSaved : HintTexts.ScreenshotFailed) + desk.LastPath);
        }
        else if (shownFor >= 0f)
        {
            shownFor += Time.UnscaledDeltaTime;
            if (shownFor >= ShowSeconds)
            {
                shownFor = -1f;
                SetVisible(false);
            }
        }
    }

    private string NextName(DateTime now)
    {
        string stamp = now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        sameSecond = stamp == lastName ? sameSecond + 1 : 0;
        lastName = stamp;
        return sameSecond == 0 ? $"knockabout-{stamp}.png" : string.Create(CultureInfo.InvariantCulture, $"knockabout-{stamp}-{sameSecond}.png");
    }

    private void Show(string text)
    {
        if (!Component.Exists(message))
        {
            return;
        }

        message.Text = text;
        shownFor = 0f;
        SetVisible(true);
    }

    private void SetVisible(bool visible)
    {
        if (Component.Exists(message))
        {
            message.Object.SetActive(visible);
        }
    }
}
