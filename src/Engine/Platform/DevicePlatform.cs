/*
 * Names the platforms the engine can report; zero means LinuxDesktop, so "not set" needs null.
 */
namespace Engine;

public enum DevicePlatform
{
    LinuxDesktop = 0,
    WindowsDesktop = 1,
    MacDesktop = 2,
    Android = 3,
    IPhone = 4,
}
