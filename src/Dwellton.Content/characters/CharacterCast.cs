/*
 * Defines the friends' looks, proportions and voice pitch as static records and registers one
 * template for each. When content is declared, Declare walks All and wraps each record in a call
 * to RigBuilder, so a friend differs from the others only by what its record says. The order of
 * All matters outside this class too, because the check scene matches it by index to its standing
 * places.
 */
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;

namespace Dwellton.Content.Characters;

/// <summary>The five friends, each a parameter set for the one rig builder and the one face builder.</summary>
public static class CharacterCast
{
    /// <summary>
    /// Reads the number as 0xRRGGBB and divides each byte by 255; alpha is always 1. 0xF0B55A has
    /// the bytes 240, 181 and 90, giving about (0.94, 0.71, 0.35).
    /// </summary>
    static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    public static readonly CharacterTraits Cat = new("Cat", 1.15f, Palette.Tangerine, Palette.Cream, Palette.Blush, Palette.Blush,
        BodyWidth: 0.62f, BodyHeight: 0.78f, HeadWidth: 0.78f, HeadHeight: 0.66f, LegLength: 0.62f, ArmLength: 0.62f, LimbWidth: 0.2f,
        EarShape.Cat, TailShape.Curl, Whiskers: true, EyeSize: 0.25f, VoicePitch: 1.0f);

    public static readonly CharacterTraits Bear = new("Bear", 1.1f, Hex(0xF0B55A), Hex(0xFFF1CF), Hex(0xD98A4E), Hex(0x7A4A2E),
        BodyWidth: 0.86f, BodyHeight: 0.82f, HeadWidth: 0.8f, HeadHeight: 0.72f, LegLength: 0.42f, ArmLength: 0.56f, LimbWidth: 0.28f,
        EarShape.Bear, TailShape.Stub, Whiskers: false, EyeSize: 0.22f, VoicePitch: 0.75f);

    public static readonly CharacterTraits Rabbit = new("Rabbit", 1.0f, Palette.Lilac, Hex(0xF4EEFF), Palette.Blush, Palette.Berry,
        BodyWidth: 0.6f, BodyHeight: 0.72f, HeadWidth: 0.7f, HeadHeight: 0.64f, LegLength: 0.5f, ArmLength: 0.55f, LimbWidth: 0.2f,
        EarShape.Rabbit, TailShape.Puff, Whiskers: false, EyeSize: 0.25f, VoicePitch: 1.2f);

    public static readonly CharacterTraits Sprout = new("Sprout", 0.85f, Palette.Mint, Hex(0xE8FFF7), Palette.Leaf, Palette.Teal,
        BodyWidth: 0.66f, BodyHeight: 0.7f, HeadWidth: 0.84f, HeadHeight: 0.74f, LegLength: 0.38f, ArmLength: 0.46f, LimbWidth: 0.2f,
        EarShape.Feelers, TailShape.None, Whiskers: false, EyeSize: 0.28f, VoicePitch: 1.35f);

    public static readonly CharacterTraits Mouse = new("Mouse", 0.7f, Hex(0xFFB3C8), Hex(0xFFEFF3), Hex(0xFF8FB0), Palette.Berry,
        BodyWidth: 0.58f, BodyHeight: 0.66f, HeadWidth: 0.72f, HeadHeight: 0.62f, LegLength: 0.4f, ArmLength: 0.44f, LimbWidth: 0.18f,
        EarShape.Mouse, TailShape.String, Whiskers: true, EyeSize: 0.26f, VoicePitch: 1.6f);

    /// <summary>
    /// Must stay below the records: static fields initialise in textual order, so an array placed
    /// above them would hold nulls. A friend added here also needs an entry in
    /// CharacterCheckScene.Spots.
    /// </summary>
    public static readonly CharacterTraits[] All = { Cat, Bear, Rabbit, Sprout, Mouse };

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        // Each pass has its own traits variable, so a build run later still gets its own friend.
        foreach (var traits in All)
            c.Template(traits.TemplatePath, root => RigBuilder.Build(root, traits));
    }
}
