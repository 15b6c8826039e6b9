namespace Engine;

/// <summary>Calls a hook so that an exception is logged with the component as context and the frame goes on.</summary>
internal static class Hooks
{
    public static void Call(Behaviour b, Action<Behaviour> hook)
    {
        try { hook(b); }
        catch (Exception ex) { Log.Exception(ex, b); }
    }
}
