using Engine;
using WendleLocalization;

namespace Wendle.Localization.Tests;

/// <summary>Stands in for the device's locale class with a given raw answer (which may be no JSON at all).</summary>
public sealed class FakeLocalization
{
    public static string? Answer { get; set; }
    public static int Calls { get; set; }

    public static string? _WendleLocalization_currentLocaleJson()
    {
        Calls++;
        return Answer;
    }

    /// <summary>Makes the fake answer for the native class (a host reset restores the bridge's own registrations).</summary>
    public static void Use(string? answer)
    {
        Answer = answer;
        Calls = 0;
        NativeBridge.Register(LocaleProvider.NativeClassName, typeof(FakeLocalization));
    }
}
