namespace Dwellton.Puppet;

/// <summary>The base of the body-part marker keys; keys are compared by type only.</summary>
public abstract class PuppetControlKey { }

public sealed class Head : PuppetControlKey { }
public sealed class EarLeft : PuppetControlKey { }
public sealed class EarRight : PuppetControlKey { }
public sealed class WhiskersLeft : PuppetControlKey { }
public sealed class WhiskersRight : PuppetControlKey { }
public sealed class ArmLeft : PuppetControlKey { }
public sealed class ArmRight : PuppetControlKey { }
public sealed class HipsHorizontal : PuppetControlKey { }
public sealed class HipsVertical : PuppetControlKey { }
public sealed class HipsRotation : PuppetControlKey { }
public sealed class Torso : PuppetControlKey { }
public sealed class TorsoStretch : PuppetControlKey { }
public sealed class LegLeft : PuppetControlKey { }
public sealed class LegRight : PuppetControlKey { }
public sealed class KneeLeft : PuppetControlKey { }
public sealed class KneeRight : PuppetControlKey { }
public sealed class AnkleLeft : PuppetControlKey { }
public sealed class AnkleRight : PuppetControlKey { }
public sealed class Tail : PuppetControlKey { }

/// <summary>A component bound to one body-part key.</summary>
public interface IPuppetControl
{
    Type? PuppetControlKey { get; }
}

/// <summary>Resolves stored key names; only subclasses of the key base count, so a hosted bundle cannot name other types.</summary>
public static class PuppetControlKeys
{
    public static Type? Resolve(string? name) => Dwellton.Utils.SubclassAttribute.GetKeyType<PuppetControlKey>(name);

    public static string NameOf<T>() where T : PuppetControlKey => Dwellton.Utils.SubclassAttribute.GetSerializedName(typeof(T));
}
