using System.Text;

namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// A type's short name as the snapshot and the replay hash write it: the name without namespace or
/// declaring type, generic arguments spelt out ("List&lt;Vector2&gt;"). Moving a class to another
/// folder or namespace keeps it, so the hash of a replay survives such moves.
/// </summary>
internal static class SnapshotTypeName
{
    public static string Of(Type type)
    {
        if (type.IsArray)
        {
            return Of(type.GetElementType()!) + "[]";
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var sb = new StringBuilder();
        string name = type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        sb.Append(tick < 0 ? name : name[..tick]).Append('<');
        var args = type.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append(Of(args[i]));
        }

        return sb.Append('>').ToString();
    }
}
