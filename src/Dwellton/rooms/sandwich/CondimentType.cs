/*
 * Kinds compared to decide whether helpings join one layer.
 */
namespace Dwellton;

public enum CondimentType
{
    Ketchup,
    Mustard,
    Salt,
    Pepper,
    SoySauce,
    Sirracha,
}
