namespace WendleLayout;

/// <summary>Device classes; the values index a <see cref="Scale"/>'s factors.</summary>
public enum ScaleDevice
{
    Unknown = 0,
    Phone = 1,
    Tablet = 2,
}
