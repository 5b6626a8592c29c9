using System.Globalization;
using System.Text;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Tests.Input;

/// <summary>Writes a touch list as "id Phase x y; ..." so whole frames compare in one assertion.</summary>
internal static class TouchListFormat
{
    public static string Of(InputState input)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (i > 0)
            {
                sb.Append("; ");
            }

            sb.Append(CultureInfo.InvariantCulture, $"{t.FingerId} {t.Phase} {t.Position.X} {t.Position.Y}");
        }

        return sb.ToString();
    }
}
