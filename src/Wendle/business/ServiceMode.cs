/*
 * Selects the addresses Service asks; Disabled yields none.
 */
namespace WendleBiz;

public enum ServiceMode
{
    Disabled = 0,
    Development = 1,
    Staging = 2,
    Production = 3,
}
