namespace Knockabout.Engine.Core;

/// <summary>
/// Marks a component field that a copy does not take over: the copy keeps the value its own
/// constructor gave it. For caches and handles that belong to one instance only.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
