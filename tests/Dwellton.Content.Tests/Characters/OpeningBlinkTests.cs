using Dwellton.Content.Characters;
using Dwellton.Puppet;
using Engine;

namespace Dwellton.Content.Tests.Characters;

/// <summary>The five friends of the check room as it opens in the window, where the first frames are long while it loads.</summary>
public sealed class OpeningBlinkTests
{
    /// <summary>For each friend, the first frame its face shows the in-between (eyes shut) face; -1 when it never does.</summary>
    static int[] FirstClosings(int seed)
    {
        using var host = new HeadlessHost(seed: seed);
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        RigDriver.IsPaused = false;
        host.Start(CharacterCheckScene.Path);
        Screen.Width = 1280;
        Screen.Height = 720;
        var faces = CharacterCast.All.Select(c => SceneObject.Find(c.Name)!.GetComponentInChildren<Face>()!).ToArray();
        var first = Enumerable.Repeat(-1, faces.Length).ToArray();
        for (int frame = 0; frame < 150; frame++)
        {
            // The window's second and third frames come a third of a second apart (the longest step the clock takes).
            host.DeltaTime = frame is 1 or 2 ? 1f / 3f : 1f / 60f;
            host.Step();
            for (int i = 0; i < faces.Length; i++)
                if (first[i] < 0 && ReferenceEquals(faces[i].Expression, faces[i].Transition)) first[i] = frame;
        }
        return first;
    }

    [Fact]
    public void Each_friend_first_shuts_its_eyes_on_a_frame_of_its_own_and_a_seed_repeats_them()
    {
        var frames = FirstClosings(1);
        var closed = frames.Where(f => f >= 0).ToArray();
        Assert.True(closed.Length >= 4, $"only {closed.Length} friends looked round in the first seconds: {string.Join(", ", frames)}");
        Assert.True(closed.Distinct().Count() == closed.Length, $"friends shut their eyes together: {string.Join(", ", frames)}");
        Assert.Equal(frames, FirstClosings(1));
    }
}
