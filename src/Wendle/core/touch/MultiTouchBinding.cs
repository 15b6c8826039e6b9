namespace WendleTouch;

/// <summary>One observer's registration with the multi-touch handler.</summary>
public class MultiTouchBinding
{
    /// <summary>The next identifier; shared by all multi-touch bindings and never reused.</summary>
    public static int UniqueIdentifier { get; set; }

    public MultiTouchBinding(IMultiTouchObserver observer)
    {
        Observer = observer;
        Identifier = UniqueIdentifier++;
    }

    public int Identifier { get; set; }
    public IMultiTouchObserver Observer { get; set; }
    public int Priority { get; set; }

    /// <summary>Higher priority first; equal priorities in the order the bindings were made.</summary>
    public static int Compare(MultiTouchBinding binding, MultiTouchBinding other)
    {
        int byPriority = other.Priority.CompareTo(binding.Priority);
        return byPriority != 0 ? byPriority : binding.Identifier.CompareTo(other.Identifier);
    }
}
