/*
 * Exposes a piece's router to SpotMessageRouterUtil; null skips only that piece.
 */
namespace WendlePlayset.Spots;

public interface ISpotMessageRouter
{
    SpotMessageRouter? SpotMessageRouter { get; }
}
