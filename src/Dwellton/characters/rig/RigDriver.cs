using Engine;
using Dwellton.Utils;

namespace Dwellton.Puppet;

/// <summary>
/// Steps every registered work item of one character once per frame, highest priority first. Springs have no
/// update of their own, so this pass is what moves the character.
/// </summary>
public class RigDriver : Behaviour
{
    PuppetDriverRegistry? m_Drivers;

    /// <summary>The global rig pause, shared by every character and kept across scenes.</summary>
    public static bool IsPaused { get; set; }

    public PuppetDriverRegistry Drivers => m_Drivers ??= new PuppetDriverRegistry();

    public static void Register(IPuppetDriver driver)
    {
        var rig = FindRig(driver);
        rig?.AddDriver(driver);
    }

    public static void Deregister(IPuppetDriver driver)
    {
        var rig = FindRig(driver);
        rig?.RemoveDriver(driver);
    }

    static RigDriver? FindRig(IPuppetDriver? driver)
        => driver is Component c && c.Exists() ? c.GetComponentInParent<RigDriver>(includeInactive: true) : null;

    public void AddDriver(IPuppetDriver driver) => Drivers.Add(driver);

    public void RemoveDriver(IPuppetDriver driver) => Drivers.Remove(driver);

    public void UpdateDrivers() => Drivers.Update();

    protected override void OnUpdate()
    {
        if (IsPaused) return;
        UpdateDrivers();
    }

    /// <summary>A rig's work items kept sorted at registration time.</summary>
    public class PuppetDriverRegistry
    {
        Dwellton.Utils.SortedSet<IPuppetDriver>? m_Drivers;
        IPuppetDriver[] m_Pass = new IPuppetDriver[8];
        bool m_InPass;

        public Dwellton.Utils.SortedSet<IPuppetDriver> Drivers => m_Drivers ??= new Dwellton.Utils.SortedSet<IPuppetDriver>(Compare);

        public static int Compare(IPuppetDriver a, IPuppetDriver b) => Math.Sign((long)b.DriverPriority - a.DriverPriority);

        public void Add(IPuppetDriver driver) => Drivers.Add(driver);

        public void Remove(IPuppetDriver driver) => Drivers.Remove(driver);

        /// <summary>
        /// One pass. It walks a snapshot, so items added or removed by an update neither skip nor repeat anyone:
        /// a removed item is passed over, an added one runs from the next pass.
        /// </summary>
        public void Update()
        {
            if (m_InPass) return;
            var contents = Drivers.Contents;
            int count = contents.Count;
            if (m_Pass.Length < count) m_Pass = new IPuppetDriver[Math.Max(count, m_Pass.Length * 2)];
            contents.CopyTo(m_Pass, 0);
            m_InPass = true;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var driver = m_Pass[i];
                    if (!Drivers.Contains(driver)) continue;
                    if (RigDriver.IsPaused) break;
                    driver.UpdateDriver();
                }
            }
            finally
            {
                m_InPass = false;
                Array.Clear(m_Pass, 0, count);
            }
        }
    }
}
