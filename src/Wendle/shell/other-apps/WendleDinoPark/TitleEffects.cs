/*
 * Gives this namespace a rock-and-bob title effect under another name, behaviour inherited.
 */
namespace WendleDinoPark;

public sealed class RotateAndBob : Standalone.Title.Effect.RockAndBob
{
}
