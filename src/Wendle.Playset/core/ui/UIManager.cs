using Engine;
using WendlePlayset.Utils.Collections;

namespace WendlePlayset.UI;

/// <summary>A playset UI element stepped once per frame by the UI manager, highest priority first.</summary>
public interface IUIElementDriver
{
    int DriverPriority { get; }

    void UpdateDriver();
}

/// <summary>The registry of playset UI elements; a scene singleton that is never searched for.</summary>
public class UIManager : Behaviour
{
    static UIManager? s_Instance;
    UIElementDriverRegistry? m_DriverRegistry;

    static UIManager() => EngineHost.RegisterStaticReset(static () => s_Instance = null);

    public static UIManager? Instance
    {
        get => s_Instance;
        set => s_Instance = value;
    }

    public UIElementDriverRegistry DriverRegistry => m_DriverRegistry ??= new UIElementDriverRegistry();

    protected override void OnCreate() => s_Instance = this;

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    public void AddDriver(IUIElementDriver driver) => DriverRegistry.Add(driver);

    public void RemoveDriver(IUIElementDriver driver) => DriverRegistry.Remove(driver);

    public void UpdateDrivers() => DriverRegistry.Update();

    public sealed class UIElementDriverRegistry : DriverPass<IUIElementDriver>
    {
        public UIElementDriverRegistry() : base(Compare) { }

        public static int Compare(IUIElementDriver x, IUIElementDriver y) => PriorityOrder.Compare(x.DriverPriority, y.DriverPriority);

        protected override void Step(IUIElementDriver driver) => driver.UpdateDriver();
    }
}
