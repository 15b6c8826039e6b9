/*
 * Load states in which a field never assigned reads Unknown, its zero.
 */
namespace WendleBiz;

public enum ServiceState
{
    Unknown = 0,
    Loading = 1,
    Complete = 2,
    Error = 3,
}
