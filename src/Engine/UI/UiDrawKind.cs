namespace Knockabout.Engine.UI;

/// <summary>What a <see cref="UiDrawItem"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>A rectangle filled with <see cref="UiDrawItem.Color"/>.</summary>
    FilledRect,

    /// <summary>A texture area stretched over the rectangle, tinted by the colour.</summary>
    Image,

    /// <summary>A string laid out in the rectangle by the window layer (it measures the text).</summary>
    Text,
}
