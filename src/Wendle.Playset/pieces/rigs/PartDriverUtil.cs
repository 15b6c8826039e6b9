using Engine;

namespace WendlePlayset.Rigs;

/// <summary>The registration every part driver shares: join the nearest rig driver above while enabled.</summary>
internal static class PartDriverUtil
{
    public static RigDriver? FindRigDriver(Component self, ref RigDriver? cached)
    {
        if (!cached.Exists()) cached = self.GetComponentInParent<RigDriver>();
        return cached;
    }

    /// <summary>Re-inserts an enabled driver under a new priority; a disabled one only stores it.</summary>
    public static void ChangePriority(Behaviour self, IPartDriver driver, RigDriver? rig, ref int field, int value)
    {
        if (value == field) return;
        rig?.Remove(driver);
        field = value;
        if (self.IsActiveAndEnabled) rig?.Add(driver);
    }
}
