using Engine;

namespace WendleBiz;

/// <summary>A marker of the notifications' developer page; it has no content.</summary>
public sealed class NotificationDevUI : Behaviour
{
}
