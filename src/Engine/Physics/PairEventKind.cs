/*
 * Labels a pair's event as enter, stay or exit in one byte.
 */
namespace Engine;

internal enum PairEventKind : byte
{
    Enter,
    Stay,
    Exit,
}
