using Engine;

namespace Dwellton.Utils;

/// <summary>Only marks the object it sits on; it does nothing at run time.</summary>
public class VideoBuildDisabler : Behaviour
{
}
