/*
 * Picks whether larger or smaller priorities and timestamps sort first.
 */
namespace WendleEngine;

public enum MeshLoadOperationSortOrder
{
    Descending = 0,
    Ascending = 1,
}
