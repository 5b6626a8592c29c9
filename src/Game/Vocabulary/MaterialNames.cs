namespace Knockabout.Game.Vocabulary;

/// <summary>Names of the shared physics materials; a collider with none or another name counts as none of these.</summary>
public static class MaterialNames
{
    public const string Flesh = "Flesh";
    public const string Metal = "Metal";
    public const string Wood = "Wood";
    public const string Ground = "Ground";
}
