using System.Diagnostics;
using Dwellton.TestSupport;
using Engine;

namespace Engine.Tests.Web;

/// <summary>A headless world plus a loopback server; frames are stepped in real time while a request runs.</summary>
public abstract class WebTest : WorldTest
{
    protected readonly LoopbackServer Server = new();

    /// <summary>Steps frames until the condition holds or the real-time limit passes.</summary>
    protected bool StepUntil(Func<bool> condition, double seconds = 2.0)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(2);
            Host.Step();
        }
        return true;
    }

    protected void StepUntilDone(WebRequestOperation op, double seconds = 2.0)
        => Assert.True(StepUntil(() => op.IsDone, seconds), $"{op.Request.Method} {op.Request.Url} did not finish in {seconds} s");

    public override void Dispose()
    {
        base.Dispose();
        Server.Dispose();
    }
}
