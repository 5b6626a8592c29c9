namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>The response of a <see cref="BiquadFilter"/>.</summary>
public enum FilterKind
{
    /// <summary>Passes everything unchanged.</summary>
    None,

    /// <summary>Passes below the cutoff: dull, heavy sounds.</summary>
    LowPass,

    /// <summary>Passes above the cutoff: thin, hissing sounds.</summary>
    HighPass,

    /// <summary>Passes a band around the centre frequency: pitched noise (knocks, scrapes).</summary>
    BandPass,
}
