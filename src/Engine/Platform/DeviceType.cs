/*
 * Classifies the kind of device; a value never assigned is 0, so it reads as Unknown.
 */
namespace Engine;

public enum DeviceType
{
    Unknown = 0,
    Handheld = 1,
    Console = 2,
    Desktop = 3,
}
