/*
 * Gives this namespace a rock-and-bob title effect type that adds nothing of its own.
 */
namespace WendleKitchen;

public sealed class RotateAndBob : Standalone.Title.Effect.RockAndBob
{
}
