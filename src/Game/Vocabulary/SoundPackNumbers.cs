namespace Knockabout.Game.Vocabulary;

/// <summary>Positions in the sound controller's pack list, by what each pack sounds like.</summary>
public static class SoundPackNumbers
{
    /// <summary>"Wood": impacts, bullet impacts and friction.</summary>
    public const int Wood = 0;

    /// <summary>"Metal" tagged "Mechanic" for impacts; every metal bullet impact and friction.</summary>
    public const int Mechanic = 1;

    /// <summary>"Metal" tagged "Weapon": impacts only.</summary>
    public const int Weapon = 2;

    /// <summary>"Metal" tagged "MelleeWeapon": impacts only.</summary>
    public const int MelleeWeapon = 3;

    /// <summary>"Flesh": impacts, bullet impacts and friction.</summary>
    public const int Flesh = 4;

    /// <summary>How many packs the controller is expected to hold.</summary>
    public const int Count = 5;
}
