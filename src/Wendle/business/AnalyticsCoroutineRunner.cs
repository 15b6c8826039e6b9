using Engine;

namespace WendleBiz;

/// <summary>The object the analytics HTTP client runs its send routines on.</summary>
public sealed class AnalyticsCoroutineRunner : Behaviour
{
}
