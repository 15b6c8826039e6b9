using Engine;

namespace Wendle.Native;

// Method names are the native ones: callers bind them by name.
#pragma warning disable IDE1006

/// <summary>
/// Desktop stand-in of the native share helper: the text and the address go to the clipboard and a short toast says
/// so. The answer (true, or false without a clipboard) reaches the listener on the next frame.
/// </summary>
[NativeClass(JavaClassName)]
public sealed class SocialShareUtil
{
    public const string JavaClassName = "com.wendlewendle.wendlebiz.SocialShareUtil";

    public static void _SocialShare_Share(object activity, string url, string text, NativeProxy listener)
    {
        var shared = string.IsNullOrEmpty(url) ? text ?? "" : string.IsNullOrEmpty(text) ? url : text + " " + url;
        bool ok;
        try
        {
            Clipboard.Text = shared;
            ok = Clipboard.Text == shared;
        }
        catch (Exception ex)
        {
            Log.Warning("The shared text could not be put on the clipboard: " + ex.Message);
            ok = false;
        }
        if (ok) ShareToast.Show();
        WendleBiz.CoroutineRunner.DelayForSeconds(0f, () => listener.Invoke("OnComplete", ok));
    }
}
