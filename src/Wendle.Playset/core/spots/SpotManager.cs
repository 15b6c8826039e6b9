using Engine;
using WendlePlayset.Utils.Collections;
using DriverSet = WendlePlayset.Utils.Collections.SortedSet<WendlePlayset.Spots.ISpotDriver>;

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
        if (s_Instance == this) s_Instance = null;
    }

    public void AddDriver(ISpotDriver driver) => DriverRegistry.Add(driver);

    public void RemoveDriver(ISpotDriver driver) => DriverRegistry.Remove(driver);

    public void UpdateDrivers() => DriverRegistry.Update();

    /// <summary>A driver added or removed during the pass takes effect when the pass ends.</summary>
    public sealed class SpotDriverRegistry
    {
        DriverSet? m_Drivers;
        readonly List<(ISpotDriver Driver, bool Add)> m_Pending = new();
        bool m_Running;

        DriverSet Drivers => m_Drivers ??= new DriverSet(Compare);

        public IReadOnlyList<ISpotDriver> Contents => Drivers.Contents;

        public static int Compare(ISpotDriver x, ISpotDriver y) => PriorityOrder.Compare(x.DriverPriority, y.DriverPriority);

        public void Add(ISpotDriver driver)
        {
            if (m_Running) m_Pending.Add((driver, true));
            else Drivers.Add(driver);
        }

        public void Remove(ISpotDriver driver)
        {
            if (m_Running) m_Pending.Add((driver, false));
            else Drivers.Remove(driver);
        }

        public void Update()
        {
            var list = Drivers.Contents;
            m_Running = true;
            try
            {
                for (int i = 0; i < list.Count; i++)
                {
                    try { list[i].UpdateDriver(); }
                    catch (Exception ex) { Log.Exception(ex, list[i] as EngineObject); }
                }
            }
            finally
            {
                m_Running = false;
                foreach (var (driver, add) in m_Pending)
                {
                    if (add) Drivers.Add(driver);
                    else Drivers.Remove(driver);
                }
                m_Pending.Clear();
            }
        }
    }
}
