using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// An on/off switch: a box of its colour with a check mark (<see cref="CheckColor"/>, inset by
/// <see cref="CheckInset"/> of the smaller side) while on. A click flips <see cref="IsOn"/>; every
/// change of <see cref="IsOn"/>, by a click or by code, runs the <see cref="OnValueChanged"/>
/// listeners with the new state (use <see cref="SetIsOnWithoutNotify"/> to change it quietly).
/// </summary>
public sealed class Toggle : Widget
{
    public readonly List<Action<bool>> OnValueChanged = [];

    private bool isOn;

    public ColorF CheckColor { get; set; } = new(0.2f, 0.8f, 0.3f, 1f);

    /// <summary>Share of the smaller side left free around the check mark, 0..0.5.</summary>
    public float CheckInset { get; set; } = 0.2f;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            for (int i = 0; i < OnValueChanged.Count; i++)
            {
                OnValueChanged[i]?.Invoke(value);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    internal override bool HandlesPointer => true;

    private protected override void Clicked() => IsOn = !IsOn;

    internal override void AppendDraw(UiDrawList list, UiRect rect)
    {
        list.AddRect(rect, StateColor(Color));
        if (!isOn)
        {
            return;
        }

        float inset = float.IsFinite(CheckInset) ? Math.Clamp(CheckInset, 0f, 0.5f) : 0.2f;
        float pad = MathF.Min(rect.Width, rect.Height) * inset;
        list.AddRect(new UiRect(rect.X + pad, rect.Y + pad, rect.Width - 2f * pad, rect.Height - 2f * pad), StateColor(CheckColor));
    }
}
