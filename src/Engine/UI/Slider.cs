using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left edge) to <see cref="MaxValue"/> (right
/// edge). <see cref="Value"/> is always inside the range (and a whole number with
/// <see cref="WholeNumbers"/>); setting it, by code or by pressing and dragging along the
/// rectangle, runs the <see cref="OnValueChanged"/> listeners when it changes. A range with
/// MaxValue below MinValue holds MinValue; NaN values are refused. Drawn as a track of its colour,
/// a fill up to the value (<see cref="FillColor"/>) and a handle (<see cref="HandleColor"/>).
/// </summary>
public sealed class Slider : Widget
{
    public readonly List<Action<float>> OnValueChanged = [];

    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public ColorF FillColor { get; set; } = new(0.3f, 0.6f, 1f, 1f);

    public ColorF HandleColor { get; set; } = ColorF.White;

    public float MinValue
    {
        get => minValue;
        set
        {
            if (float.IsFinite(value))
            {
                minValue = value;
                Set(this.value, notify: true);
            }
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (float.IsFinite(value))
            {
                maxValue = value;
                Set(this.value, notify: true);
            }
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value sits in the range, 0..1 (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set
        {
            if (float.IsFinite(value))
            {
                Set(minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue), notify: true);
            }
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    internal override bool HandlesPointer => true;

    private protected override void Pressed(Vector2 position) => FollowPointer(position);

    private protected override void Dragged(Vector2 position) => FollowPointer(position);

    private void FollowPointer(Vector2 position)
    {
        if (!Interactable)
        {
            return;
        }

        var rect = GetScreenRect();
        if (rect.Width > 0f)
        {
            NormalizedValue = Math.Clamp((position.X - rect.X) / rect.Width, 0f, 1f);
        }
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
        {
            return;
        }

        float hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, minValue, hi);
        if (wholeNumbers)
        {
            float lo = MathF.Ceiling(minValue), top = MathF.Floor(hi);
            // A range holding no whole number keeps its lower end.
            v = lo <= top ? Math.Clamp(MathF.Round(v), lo, top) : minValue;
        }

        if (v == value)
        {
            return;
        }

        value = v;
        if (notify)
        {
            for (int i = 0; i < OnValueChanged.Count; i++)
            {
                OnValueChanged[i]?.Invoke(v);
            }
        }
    }

    internal override void AppendDraw(UiDrawList list, UiRect rect)
    {
        list.AddRect(rect, StateColor(Color));
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        list.AddRect(new UiRect(rect.X, rect.Y, rect.Width * t, rect.Height), StateColor(FillColor));
        float handle = MathF.Min(rect.Height * 0.6f, rect.Width);
        float x = rect.X + t * (rect.Width - handle);
        list.AddRect(new UiRect(x, rect.Y - rect.Height * 0.15f, handle, rect.Height * 1.3f), StateColor(HandleColor));
    }
}
