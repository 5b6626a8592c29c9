namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>A stand-in for an asset (texture, clip): a plain reference that copies share.</summary>
public sealed class SharedAsset
{
    public string Name = "asset";
}
