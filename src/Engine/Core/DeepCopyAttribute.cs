namespace Knockabout.Engine.Core;

/// <summary>
/// Marks a plain record class (a list entry that the assets fill, such as a spawn button) that a
/// scene copy copies field by field, remapping its references, instead of sharing it.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DeepCopyAttribute : Attribute
{
}
