namespace Engine;

/// <summary>The hooks an object gets once it was read or copied.</summary>
internal static class AfterLoad
{
    public static void Run(EngineObject target)
    {
        try
        {
            if (target is ISerializationHooks hooks) hooks.OnAfterDeserialize();
            if (target is OptionAsset option) option.RaiseLoaded();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, target);
        }
    }
}
