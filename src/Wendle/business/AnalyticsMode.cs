/*
 * Selects the token Analytics uses; Disabled stops its tracking calls.
 */
namespace WendleBiz;

public enum AnalyticsMode
{
    Disabled = 0,
    Development = 1,
    Production = 2,
}
