/*
 * Turns each contact or trigger call into an Entry, in call order, so a test can step the scene
 * first and query by kind afterwards. Contact calls go through Add, while trigger calls build
 * their entry directly. Kinds are plain strings, and a misspelt one simply matches nothing.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics.Support;

/// <summary>Records every contact and trigger call it hears, with the step it came in and a copy of the report.</summary>
internal sealed class ContactLog : Behaviour, IContactReceiver, ITriggerReceiver
{
    public readonly List<Entry> Entries = [];

    public Action<ContactReport>? OnBegin { get; set; }

    public int Count(string kind) => Entries.Count(e => e.Kind == kind);

    public IEnumerable<Entry> Of(string kind) => Entries.Where(e => e.Kind == kind);

    public void OnContactBegin(ContactReport contact)
    {
        Add("begin", contact);
        // Runs after Add, so the callback already finds this contact in Entries.
        OnBegin?.Invoke(contact);
    }

    public void OnContactPersist(ContactReport contact) => Add("persist", contact);

    public void OnContactEnd(ContactReport contact) => Add("end", contact);

    /// <summary>
    /// The call brings only the other collider, so Own is null despite its non-nullable type.
    /// </summary>
    public void OnTriggerEnter(Collider other) =>
        Entries.Add(new Entry("enter", Scene.Time.StepCount, null!, other, Vector2.Zero, Vector2.Zero, 0, []));

    public void OnTriggerLeave(Collider other) =>
        Entries.Add(new Entry("leave", Scene.Time.StepCount, null!, other, Vector2.Zero, Vector2.Zero, 0, []));

    private void Add(string kind, ContactReport c)
    {
        var points = new Vector2[c.PointCount];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = c.GetPoint(i);
        }

        Entries.Add(new Entry(kind, Scene.Time.StepCount, c.Collider, c.OtherCollider, c.Normal, c.RelativeVelocity, c.PointCount, points));
    }

    /// <summary>
    /// Record equality compares Points by reference, so entries with equal points in separate
    /// arrays differ.
    /// </summary>
    public sealed record Entry(string Kind, long Step, Collider Own, Collider Other, Vector2 Normal, Vector2 RelativeVelocity, int PointCount, Vector2[] Points);
}
