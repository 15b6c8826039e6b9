/*
 * Runs the check scene in two hosts, one after the other, and checks in both the info log and the
 * analytics event file that the launch count goes on from 1 to 2.
 */
using System.Text.Json.Nodes;
using Dwellton.Content.Business;
using Engine;
using NativeAnalytics = Wendle.Native.Analytics;

namespace Wendle.Business.Tests.Business;

/// <summary>The check scene starts analytics the way the bootstrap does: two runs count two launches.</summary>
public sealed class BusinessCheckSceneTests : BusinessTest
{
    [Fact]
    public void Two_runs_of_the_check_scene_count_one_then_two_launches()
    {
        Host.Start(BusinessCheckScene.Path);
        Host.Step(3);
        Host.Shutdown();
        Host.Dispose();
        // Comes after the first host is shut down and disposed, so the count of 2 rests on state
        // that outlives a host.
        using (var second = NewHost())
        {
            second.Start(BusinessCheckScene.Path);
            second.Step(3);
            second.Shutdown();
        }

        Assert.Equal(new[] { "[Analytics] App Started count=1", "[Analytics] App Started count=2" },
            Lines(LogLevel.Info).Where(l => l.StartsWith("[Analytics] App Started", StringComparison.Ordinal)));
        // Both runs add to one event file, a JSON object per line, so the counts come out in run
        // order.
        var started = File.ReadAllLines(NativeAnalytics.EventFilePath)
            .Select(l => JsonNode.Parse(l)!)
            .Where(e => (string?)e["event"] == "App Started")
            .Select(e => (int)e["properties"]!["count"]!);
        Assert.Equal(new[] { 1, 2 }, started);
        Assert.Contains(Lines(LogLevel.Info), l => l.Contains("is not configured", StringComparison.Ordinal));
    }
}
