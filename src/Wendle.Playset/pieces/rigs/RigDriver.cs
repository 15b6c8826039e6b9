using Engine;
using WendlePlayset.Utils.Collections;

namespace WendlePlayset.Rigs;

/// <summary>The root of a rig: its part drivers, stepped in priority order once per rig pass.</summary>
public class RigDriver : Behaviour
{
    PartDriverRegistry? m_PartDrivers;

    public PartDriverRegistry PartDrivers => m_PartDrivers ??= new PartDriverRegistry();

    public void Add(IPartDriver driver) => PartDrivers.Add(driver);

    public void Remove(IPartDriver driver) => PartDrivers.Remove(driver);

    public void UpdateRig() => m_PartDrivers?.Update();

    protected override void OnEnable() => RigManager.Instance?.Add(this);

    protected override void OnDisable() => RigManager.Instance?.Remove(this);

    /// <summary>
    /// The rig's part drivers, highest priority first; a driver added or removed during a pass takes its place
    /// from the next one.
    /// </summary>
    public sealed class PartDriverRegistry : DriverPass<IPartDriver>
    {
        public PartDriverRegistry() : base(Compare) { }

        public IReadOnlyList<IPartDriver> Drivers => Contents;

        public static int Compare(IPartDriver x, IPartDriver y) => PriorityOrder.Compare(x.DriverPriority, y.DriverPriority);

        protected override void Step(IPartDriver driver) => driver.UpdateDriver();
    }
}
