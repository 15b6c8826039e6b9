/*
 * Sink that Log hands its messages to, under its lock.
 */
namespace Engine;

public interface ILogHandler
{
    void Handle(in LogMessage message);
}
