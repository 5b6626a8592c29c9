namespace Knockabout.Engine.Physics;

/// <summary>
/// A behaviour that hears the contacts of the colliders on its object, and of the colliders riding
/// on its object's body. Calls come after each physics step, side by side with the other
/// receivers; each method has an empty default, and only the ones a type implements itself are
/// called (a contact nobody hears is not even captured). A report is only valid during the call.
/// </summary>
public interface IContactReceiver
{
    /// <summary>A contact began.</summary>
    void OnContactBegin(ContactReport contact)
    {
    }

    /// <summary>
    /// A contact still touches after a physics step (never in the step it began), while at least
    /// one of its bodies is awake: a pair at rest asleep says nothing until something wakes it.
    /// </summary>
    void OnContactPersist(ContactReport contact)
    {
    }

    /// <summary>A contact ended.</summary>
    void OnContactEnd(ContactReport contact)
    {
    }
}
