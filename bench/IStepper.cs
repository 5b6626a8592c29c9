namespace Knockabout.Bench;

/// <summary>One built benchmark world, advanced one physics step per call.</summary>
internal interface IStepper
{
    void Step();
}
