namespace WendleTouch;

/// <summary>One observer's registration with the single-touch handler and the touches it holds.</summary>
public class SingleTouchBinding
{
    /// <summary>The next identifier; shared by all single-touch bindings and never reused.</summary>
    public static int UniqueIdentifier { get; set; }

    public SingleTouchBinding(ISingleTouchObserver observer)
    {
        Observer = observer;
        Identifier = UniqueIdentifier++;
    }

    // A spare binding taken into use again: it counts as a new one, made now.
    internal SingleTouchBinding Renew(ISingleTouchObserver observer)
    {
        Observer = observer;
        Identifier = UniqueIdentifier++;
        return this;
    }

    public int Identifier { get; set; }
    public ISingleTouchObserver Observer { get; set; }
    public int Priority { get; set; }
    public bool SwallowsTouches { get; set; } = true;
    public List<Touch> Touches { get; set; } = new();

    /// <summary>Higher priority first; equal priorities in the order the bindings were made.</summary>
    public static int Compare(SingleTouchBinding binding, SingleTouchBinding other)
    {
        int byPriority = other.Priority.CompareTo(binding.Priority);
        return byPriority != 0 ? byPriority : binding.Identifier.CompareTo(other.Identifier);
    }
}
