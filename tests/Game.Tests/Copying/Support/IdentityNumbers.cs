namespace Knockabout.Game.Tests.Copying.Support;

/// <summary>Numbers objects by identity, first seen first: the same object always gets the same number.</summary>
internal sealed class IdentityNumbers
{
    private readonly Dictionary<object, int> numbers = new(ReferenceEqualityComparer.Instance);

    public int Of(object o)
    {
        if (!numbers.TryGetValue(o, out int n))
        {
            n = numbers.Count + 1;
            numbers[o] = n;
        }

        return n;
    }
}
