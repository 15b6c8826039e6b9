/*
 * Answers false for null and for objects that are not ITrashable.
 */
namespace WendlePlayset.Trashing;

public static class TrashableUtil
{
    public static bool IsTrashable(object? item) => item is ITrashable t && t.IsTrashable;
}
