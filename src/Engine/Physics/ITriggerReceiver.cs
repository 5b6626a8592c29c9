namespace Knockabout.Engine.Physics;

/// <summary>
/// A behaviour that hears when colliders enter and leave trigger areas on its object (or when
/// its object's colliders enter and leave other areas). Calls come after each physics step;
/// each method has an empty default, and only the ones a type implements itself are called.
/// </summary>
public interface ITriggerReceiver
{
    /// <summary>Another collider entered a trigger area on this object (or this object entered one).</summary>
    void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Another collider left a trigger area on this object (or this object left one).</summary>
    void OnTriggerLeave(Collider other)
    {
    }
}
