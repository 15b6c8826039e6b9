/*
 * Holds one native object, created on load, and calls a static method on it to open a store
 * address. Failures on either step are logged and not thrown, so callers get no sign of them.
 */
using Engine;

namespace WendleApp.Utils;

/// <summary>The native player helper; its one use is opening a store page.</summary>
public static class AndroidKernoPlayerHelper
{
    public const string JavaClassName = "com.wendlewendle.wendleapp.KernoPlayerHelper";

    static NativeObject? s_AndroidKernoPlayerHelper;

    static AndroidKernoPlayerHelper() => EngineHost.RegisterStaticReset(static () => s_AndroidKernoPlayerHelper = null);

    [RunOnLoad]
    public static void Initialize()
    {
        try { s_AndroidKernoPlayerHelper = new NativeObject(JavaClassName); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    public static void OpenStoreUrl(string url)
    {
        try
        {
            // Tries again when the creation on load failed or the reference was reset; if this
            // fails too, the call below is skipped.
            if (s_AndroidKernoPlayerHelper == null) Initialize();
            s_AndroidKernoPlayerHelper?.CallStatic("OpenStoreUrl", url);
        }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
