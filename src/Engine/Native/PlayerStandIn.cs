namespace Engine;

// Field names are the native ones: callers bind them by name.
#pragma warning disable IDE1006

/// <summary>The desktop stand-in of the engine's player class.</summary>
internal static class PlayerStandIn
{
    public static ActivityStandIn currentActivity = new();
}

/// <summary>The running activity: the program's window.</summary>
internal sealed class ActivityStandIn
{
    /// <summary>Times the app was asked to go to the background.</summary>
    public int MovedToBackCount { get; private set; }

    /// <summary>The desktop's background is a minimized window; the engine pauses the game while it is.</summary>
    public bool moveTaskToBack(bool nonRoot)
    {
        MovedToBackCount++;
        Screen.Minimize();
        return true;
    }

    public string getPackageName() => Application.Identifier;

    public ActivityStandIn getApplicationContext() => this;
}

/// <summary>A small java.util.ArrayList.</summary>
internal sealed class ArrayListStandIn
{
    readonly List<object?> m_Items = new();

    public bool add(object? item)
    {
        m_Items.Add(item);
        return true;
    }

    public object? get(int index) => m_Items[index];

    public int size() => m_Items.Count;

    public void clear() => m_Items.Clear();
}
