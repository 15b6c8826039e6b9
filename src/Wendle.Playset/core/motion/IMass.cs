/*
 * Supplies the mass by which a push or twist is scaled.
 */
namespace WendlePlayset.Core;

public interface IMass
{
    float Mass { get; }
}
