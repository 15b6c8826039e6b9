/*
 * Puts a page of failure buttons into the console. CrashLogger creates the CrashTest component
 * after the first scene, and the component registers its page when it starts. Drawing the page
 * shows the fixed failures first, then those that other code added with AddCrashTestItem. A
 * pressed button runs its method inside the draw call, so what it throws leaves through
 * OnDrawDevUIPage.
 */
using Engine;

namespace WendleDebug;

/// <summary>Makes the crash-test page when the app has loaded.</summary>
public static class CrashLogger
{
    [RunOnLoad(LoadTime.AfterFirstScene)]
    public static void Initialize() => CrashTest.Create();
}

/// <summary>
/// A console page of buttons that raise the common kinds of failure, to see how the app and its crash reporting
/// behave. A worker-thread failure and a stack overflow end the process; the first is logged before it does.
/// </summary>
public class CrashTest : Behaviour
{
    public const string ObjectName = "CrashTest";
    public const string PageName = "Crash Test";
    public const float ButtonWidth = 300f;

    public readonly record struct CrashTestItem(string Name, Action CrashMethod);

    /// <summary>
    /// Added failures by name. They are static, so they outlive any one page and are emptied by the
    /// static reset registered below.
    /// </summary>
    static readonly Dictionary<string, CrashTestItem> s_CustomCrashes = new(StringComparer.Ordinal);

    static CrashTest() => EngineHost.RegisterStaticReset(static () => s_CustomCrashes.Clear());

    public static Dictionary<string, CrashTestItem> CustomCrashes => s_CustomCrashes;

    /// <summary>The fixed buttons, in page order.</summary>
    public static readonly (string Name, Action Crash)[] FixedCrashes =
    {
        ("Application Exception", static () => throw new ApplicationException("Crash test: application exception")),
        ("Null Reference", static () => _ = Missing()!.Name),
        ("Float Divide By Zero", FloatDivideByZero),
        ("Integer Divide By Zero", static () => _ = IntegerDivide(1, Zero())),
        ("Stack Overflow", static () => _ = new Recursive().Value),
        ("Duplicates in Dictionary", static () =>
        {
            var map = new Dictionary<string, string>();
            // The first Add succeeds; the second, with the same key, throws ArgumentException.
            map.Add("key1", "value1");
            map.Add("key1", "value1");
        }),
        ("Out of Range in Array", static () => _ = CheckedElement(new string[3], 10)),
        ("Null Reference in Thread", static () => new Thread(static () => _ = Missing()!.Name) { Name = "Crash test" }.Start()),
        ("Native Crash", NativeCrash),
    };

    public static CrashTest Create()
    {
        var obj = new SceneObject(ObjectName);
        obj.KeepAcrossScenes();
        return obj.AddComponent<CrashTest>();
    }

    /// <summary>
    /// An empty name or a missing method is ignored. Adding a name again replaces the earlier
    /// entry, so a name has one button.
    /// </summary>
    public static void AddCrashTestItem(string name, Action? crashMethod)
    {
        if (string.IsNullOrEmpty(name) || crashMethod == null) return;
        s_CustomCrashes[name] = new CrashTestItem(name, crashMethod);
    }

    protected override void OnStart() => DevUI.AddPage(PageName, this, OnDrawDevUIPage, null, false, true);

    public void OnDrawDevUIPage(DevUIPage page)
    {
        foreach (var (name, crash) in FixedCrashes)
            if (GuiLayout.Button(name, GuiLayout.Width(ButtonWidth))) crash();
        // Loops over a snapshot, because a crash method may itself add an item, and changing the
        // dictionary during enumeration would throw.
        foreach (var item in s_CustomCrashes.Values.ToArray())
            if (GuiLayout.Button(item.Name, GuiLayout.Width(ButtonWidth))) item.CrashMethod();
    }

    static SceneObject? Missing() => null;

    /// <summary>
    /// Zero comes from a method because the compiler rejects an integer division by a constant 0.
    /// </summary>
    static int Zero() => 0;

    static int IntegerDivide(int a, int b) => a / b;

    static string CheckedElement(string[] array, int index) => array[index];

    static void FloatDivideByZero()
    {
        float zero = Zero();
        // Float division by zero does not throw, it gives infinity. The exception below is
        // therefore thrown by hand.
        float quotient = 1f / zero;
        Log.Info($"Float divide by zero: {quotient}");
        throw new DivideByZeroException("Crash test: float divide by zero");
    }

    static void NativeCrash()
    {
        using var list = new NativeObject("java.util.ArrayList");
        // java.util.ArrayList has no method of this name, so the call asks for one that cannot be
        // found.
        _ = list.Call<int>("invalidMethod", 1, 2);
    }

    sealed class Recursive
    {
        /// <summary>
        /// Reads itself without end. The addition waits for the inner read, so each level needs its
        /// own stack frame until the stack runs out.
        /// </summary>
        public int Value => Value + 1;
    }
}
