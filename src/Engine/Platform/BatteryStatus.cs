/*
 * Names the charging states DeviceInfo derives from the battery's status text.
 */
namespace Engine;

public enum BatteryStatus
{
    Unknown = 0,
    Charging = 1,
    Discharging = 2,
    NotCharging = 3,
    Full = 4,
}
