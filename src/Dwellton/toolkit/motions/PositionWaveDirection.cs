/*
 * Chooses whether PositionWave moves anything or only advances its phase.
 */
namespace Dwellton;

public enum PositionWaveDirection
{
    Vectical = 0,
    Horizontal = 1,
}
