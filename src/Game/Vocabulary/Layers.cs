namespace Knockabout.Game.Vocabulary;

/// <summary>Collision layers the game moves objects between.</summary>
public static class Layers
{
    /// <summary>Collides normally.</summary>
    public const int Default = 0;

    /// <summary>The no-collide layer: meets only the world's ground and walls.</summary>
    public const int NoCollide = 6;

    /// <summary>Fired bullets: they meet everything but each other, so crossing shots do not destroy one another.</summary>
    public const int Bullets = 9;
}
