/*
 * Finds the current SpotManager for drivers to register with and passes its calls on to its
 * registry. Drivers add and remove themselves through the manager, and a call to UpdateDrivers
 * steps the registered ones in priority order. The shared instance is set on creation, looked up
 * in the scene when missing, and cleared on destruction.
 */
using Engine;
using WendlePlayset.Utils.Collections;

namespace WendlePlayset.Spots;

/// <summary>The scene's registry of spot drivers, run once per frame in descending priority.</summary>
public class SpotManager : Behaviour
{
    static SpotManager? s_Instance;

    static SpotManager() => EngineHost.RegisterStaticReset(static () => s_Instance = null);

    SpotDriverRegistry? m_DriverRegistry;

    public static SpotManager? Instance
    {
        get
        {
            if (s_Instance.Exists()) return s_Instance;
            s_Instance = EngineObject.FindFirst<SpotManager>();
            return s_Instance;
        }
    }

    public SpotDriverRegistry DriverRegistry => m_DriverRegistry ??= new SpotDriverRegistry();

    protected override void OnCreate() => s_Instance = this;

    protected override void OnDestroy()
    {
        // Another manager may have taken over the shared reference since this one was created, so
        // it is cleared only if it still points here.
        if (s_Instance == this) s_Instance = null;
    }

    public void AddDriver(ISpotDriver driver) => DriverRegistry.Add(driver);

    public void RemoveDriver(ISpotDriver driver) => DriverRegistry.Remove(driver);

    public void UpdateDrivers() => DriverRegistry.Update();

    /// <summary>A driver added or removed during the pass takes effect when the pass ends.</summary>
    public sealed class SpotDriverRegistry : DriverPass<ISpotDriver>
    {
        /// <summary>
        /// The base class receives the ordering here and calls Step for the drivers during a pass.
        /// </summary>
        public SpotDriverRegistry() : base(Compare) { }

        public static int Compare(ISpotDriver x, ISpotDriver y) => PriorityOrder.Compare(x.DriverPriority, y.DriverPriority);

        protected override void Step(ISpotDriver driver) => driver.UpdateDriver();
    }
}
