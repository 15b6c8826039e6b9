using Engine;

namespace Dwellton.Content.Characters;

public enum EarShape { Cat, Bear, Rabbit, Feelers, Mouse }

public enum TailShape { Curl, Stub, Puff, None, String }

/// <summary>Everything that makes one friend look and sound like itself; the builders do the rest.</summary>
public sealed record CharacterTraits(
    string Name,
    float Size,
    Color Fur,
    Color Belly,
    Color Inner,
    Color Nose,
    float BodyWidth,
    float BodyHeight,
    float HeadWidth,
    float HeadHeight,
    float LegLength,
    float ArmLength,
    float LimbWidth,
    EarShape Ears,
    TailShape Tail,
    bool Whiskers,
    float EyeSize,
    float VoicePitch)
{
    public string TemplatePath => $"Assets/Dwellton/Characters/{Name}.prefab";
}
