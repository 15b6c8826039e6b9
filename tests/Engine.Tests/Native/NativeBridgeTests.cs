using Engine;

namespace Engine.Tests.Native;

// Member names are the native ones, as a stand-in's are.
#pragma warning disable IDE1006

public sealed class DeviceStandIn
{
    /// <summary>
    /// Static, so it carries over between tests; the test constructor sets it back to 0. Token is
    /// not reset, so a test has to set it before reading it.
    /// </summary>
    public static int Calls;
    public static string Token = "";
    public int Volume;

    public DeviceStandIn() { }
    /// <summary>
    /// Picked when a handle is made with a string and an int; a lone double matches neither
    /// constructor and fails.
    /// </summary>
    public DeviceStandIn(string name, int volume) { Name = name; Volume = volume; }

    public string Name { get; set; } = "default";

    public static string getModel() => "Desk";
    public static long totalMemory(DeviceStandIn activity) => 1L << 33;
    public static int getOSVersion() => 34;
    public static void setToken(string token) { Token = token; Calls++; }
    /// <summary>
    /// Returns a plain object, which the bridge wraps in a NativeObject when the caller asks for
    /// one.
    /// </summary>
    public static DeviceStandIn create() => new("made", 3);
    public static string? nothing() => null;
    /// <summary>
    /// An ordinary exception reaches the caller as java.lang.RuntimeException with the same
    /// message, while a NativeException, as in the next method, keeps its own Java class.
    /// </summary>
    public static void fail() => throw new InvalidOperationException("stand-in broke");
    public static void failNative() => throw new NativeException("java.lang.IllegalStateException", "not ready");

    public int louder(int by) => Volume += by;
    public string describe() => $"{Name}:{Volume}";
}

public sealed class ShareStandIn
{
    /// <summary>
    /// Calls back through the proxy by method name, as a native library would; empty text reports
    /// false.
    /// </summary>
    public static void share(string text, NativeProxy listener) => listener.Invoke("OnComplete", text.Length > 0);
    public static object? ask(NativeProxy listener, string question) => listener.Invoke("Answer", question);
}

public sealed class ShareListener() : NativeProxy("com.test.IShareListener")
{
    public readonly List<bool> Results = new();

    /// <summary>
    /// Private, yet found by name when Invoke is called with "OnComplete", so renaming it breaks
    /// the callback without a compile error.
    /// </summary>
    void OnComplete(bool success) => Results.Add(success);
}

/// <summary>
/// Overrides Invoke and so answers every method name itself, without a matching method being looked
/// up.
/// </summary>
public sealed class AnsweringProxy() : NativeProxy("com.test.IAsk")
{
    public override object? Invoke(string methodName, params object?[] args) => $"{methodName}:{args[0]}";
}

/// <summary>
/// Never passed to Register in these tests; the scan has to find it through the attribute.
/// </summary>
[NativeClass("com.test.Marked")]
public static class MarkedStandIn
{
    public static string hello() => "found by its mark";
}

// Two names for one stand-in: found once by the scan, answering for both.
[NativeClass("com.test.TwiceA")]
[NativeClass("com.test.TwiceB")]
public static class TwiceMarkedStandIn
{
    public static string hello() => "twice";
}

public class NativeBridgeTests : WorldTest
{
    const string Device = "com.test.DeviceInfo";

    public NativeBridgeTests()
    {
        // Registrations end with the host, so they are made again for each test.
        NativeBridge.Register<DeviceStandIn>(Device);
        NativeBridge.Register<ShareStandIn>("com.test.Share");
        DeviceStandIn.Calls = 0;
    }

    [Fact]
    public void Static_calls_fields_objects_and_instance_calls_reach_the_stand_in_with_typed_results()
    {
        using var cls = new NativeClass(Device);
        Assert.Equal(Device, cls.ClassName);
        Assert.Equal("Desk", cls.CallStatic<string>("getModel"));
        Assert.Equal(34, cls.CallStatic<int>("getOSVersion"));
        Assert.Null(cls.CallStatic<string>("nothing"));
        // The untyped call asks for no result, which fits the void setToken.
        cls.CallStatic("setToken", "abc");
        Assert.Equal("abc", cls.GetStatic<string>("Token"));
        cls.SetStatic("Token", "xyz");
        Assert.Equal("xyz", DeviceStandIn.Token);

        using var obj = new NativeObject(Device, "speaker", 5);
        // The constructor set the volume to 5, and adding 2 gives the 7 that later lines rely on.
        Assert.Equal(7, obj.Call<int>("louder", 2));
        Assert.Equal("speaker:7", obj.Call<string>("describe"));
        obj.Set("Name", "tv");
        // Get and Set treat the property Name and the field Volume alike.
        Assert.Equal(("tv", 7), (obj.Get<string>("Name"), obj.Get<int>("Volume")));
        Assert.Equal(1L << 33, obj.CallStatic<long>("totalMemory", obj)); // a handle passes the object it holds

        using var made = cls.CallStatic<NativeObject>("create");
        Assert.Equal((Device, "made:3"), (made.ClassName, made.Call<string>("describe")));
        Assert.IsType<DeviceStandIn>(made.Target);
    }

    public static TheoryData<string, Action, string> Failures => new()
    {
        { "unknown class", () => _ = new NativeClass("com.test.Missing"), "java.lang.ClassNotFoundException: com.test.Missing" },
        { "unknown object class", () => _ = new NativeObject("com.test.Missing"), "java.lang.ClassNotFoundException: com.test.Missing" },
        { "unknown method", () => new NativeClass(Device).CallStatic("nope", 1),
            "java.lang.NoSuchMethodError: no static method with name='nope' signature='(I)V' in class Lcom/test/DeviceInfo;" },
        { "argument of another type", () => new NativeClass(Device).CallStatic("setToken", 5),
            "java.lang.NoSuchMethodError: no static method with name='setToken' signature='(I)V' in class Lcom/test/DeviceInfo;" },
        { "result of another type", () => new NativeClass(Device).CallStatic<long>("getOSVersion"),
            "java.lang.NoSuchMethodError: no static method with name='getOSVersion' signature='()J' in class Lcom/test/DeviceInfo;" },
        { "result from a void method", () => new NativeClass(Device).CallStatic<int>("setToken", "a"),
            "java.lang.NoSuchMethodError: no static method with name='setToken' signature='(Ljava/lang/String;)I' in class Lcom/test/DeviceInfo;" },
        { "instance method on a class", () => new NativeClass(Device).Call<string>("describe"),
            "java.lang.NoSuchMethodError: no non-static method with name='describe' signature='()Ljava/lang/String;' in class Lcom/test/DeviceInfo;" },
        { "no such constructor", () => _ = new NativeObject(Device, 1.5),
            "java.lang.NoSuchMethodError: no method with name='<init>' signature='(D)V' in class Lcom/test/DeviceInfo;" },
        { "unknown field", () => new NativeClass(Device).GetStatic<int>("missing"),
            "java.lang.NoSuchFieldError: no \"I\" static field \"missing\" in class \"Lcom/test/DeviceInfo;\" or its superclasses" },
        { "the stand-in throws", () => new NativeClass(Device).CallStatic("fail"), "java.lang.RuntimeException: stand-in broke" },
        { "the stand-in throws a native error", () => new NativeClass(Device).CallStatic("failNative"), "java.lang.IllegalStateException: not ready" },
        { "a missing method of a list", () => new NativeObject("java.util.ArrayList").Call<int>("invalidMethod", 1, 2),
            "java.lang.NoSuchMethodError: no non-static method with name='invalidMethod' signature='(II)I' in class Ljava/util/ArrayList;" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_throw_the_error_the_java_bridge_would(string name, Action call, string message)
    {
        _ = name;
        var ex = Assert.Throws<NativeException>(call);
        Assert.Equal(message, ex.Message);
        // The Java class is the part of the message before the first colon, such as
        // java.lang.NoSuchMethodError.
        Assert.Equal(message[..message.IndexOf(':')], ex.JavaExceptionClass);
    }

    [Fact]
    public void A_released_handle_cannot_be_called()
    {
        var obj = new NativeObject(Device);
        obj.Dispose();
        Assert.Throws<ObjectDisposedException>(() => obj.Call<string>("describe"));
    }

    [Fact]
    public void Proxies_are_called_back_by_name_or_through_their_own_invoke()
    {
        using var share = new NativeClass("com.test.Share");
        var listener = new ShareListener();
        share.CallStatic("share", "hi", listener);
        // The second call, with empty text, shows that the argument's value gets through and not
        // merely the call.
        share.CallStatic("share", "", listener);
        Assert.Equal(new[] { true, false }, listener.Results);

        Assert.Equal("Answer:why", share.CallStatic<object>("ask", new AnsweringProxy(), "why"));
        // ShareListener has no Answer method and does not override Invoke, so the lookup fails;
        // the message names the proxy's interface in place of a class.
        var ex = Assert.Throws<NativeException>(() => share.CallStatic("ask", listener, "why"));
        Assert.Equal("java.lang.NoSuchMethodError: no method with name='Answer' signature='(Ljava/lang/String;)V' in proxy of com.test.IShareListener", ex.Message);
    }

    [Fact]
    public void The_metadata_scan_finds_the_marked_classes_reflection_finds()
    {
        var assembly = typeof(NativeBridgeTests).Assembly;
        var byMetadata = RunOnLoadScan.TypesFromMetadata(assembly, nameof(NativeClassAttribute));
        Assert.NotNull(byMetadata);
        // Reflection serves as the reference: reading metadata must find the same set of types.
        var byReflection = assembly.GetTypes().Where(t => t.IsDefined(typeof(NativeClassAttribute), false)).ToHashSet();
        Assert.Equal(byReflection, byMetadata!.ToHashSet());
        // The sets above would hide repeats, so this checks that a type with two marks is listed
        // once.
        Assert.Equal(byMetadata.Count, byMetadata.Distinct().Count());
        Assert.True(NativeBridge.IsRegistered("com.test.TwiceA") && NativeBridge.IsRegistered("com.test.TwiceB"));
        // An assembly built at run time has no metadata to read, and the scan must answer null
        // instead of an empty list.
        var dynamic = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new System.Reflection.AssemblyName("dyn"), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        Assert.Null(RunOnLoadScan.TypesFromMetadata(dynamic, nameof(NativeClassAttribute)));
    }

    [Fact]
    public void Marked_stand_ins_are_found_without_registering_and_the_player_activity_is_built_in()
    {
        Assert.Equal("found by its mark", new NativeClass("com.test.Marked").CallStatic<string>("hello"));

        using var player = new NativeClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<NativeObject>("currentActivity");
        Assert.Equal(NativeBridge.ActivityClassName, activity.ClassName);
        activity.Call("moveTaskToBack", true); // a void call may drop a result
        // The same method called with a result type must give its bool; asking for none, as above,
        // is allowed too.
        Assert.True(activity.Call<bool>("moveTaskToBack", true));
        Assert.Equal(Application.Identifier, activity.Call<string>("getPackageName"));
    }

    [Fact]
    public void Stand_ins_found_ahead_stay_found_when_more_assemblies_load()
    {
        // Runs the search ahead of the first lookup, so the calls below start from results already
        // gathered.
        NativeBridge.Prepare();
        Assert.Equal("found by its mark", new NativeClass("com.test.Marked").CallStatic<string>("hello"));
        // Each newly loaded assembly makes the bridge look again; only the new ones are searched.
        _ = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new System.Reflection.AssemblyName("later"), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        Assert.Equal("found by its mark", new NativeClass("com.test.Marked").CallStatic<string>("hello"));
        Assert.True(NativeBridge.IsRegistered("com.test.TwiceA") && NativeBridge.IsRegistered("com.test.TwiceB"));
        // Looking again must not make an unknown name count as registered.
        Assert.False(NativeBridge.IsRegistered("com.test.Missing"));
    }

    [Fact]
    public void Registrations_end_with_the_host()
    {
        Assert.True(NativeBridge.IsRegistered(Device));
        // Disposing the host drops what was registered by hand, while the built-in player class
        // stays available.
        Host.Dispose();
        Assert.False(NativeBridge.IsRegistered(Device));
        Assert.True(NativeBridge.IsRegistered(NativeBridge.PlayerClassName));
    }
}
