/*
 * Gives each body part that a BodyPart can name an explicit number.
 */
namespace WendlePlayset.Rigs;

public enum BodyPartKey
{
    Torso = 0,
    Skull = 1,
    Leg = 2,
    Arm = 3,
    Ear = 4,
    Tail = 5,
}
