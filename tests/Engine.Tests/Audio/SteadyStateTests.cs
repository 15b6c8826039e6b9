/*
 * Checks that mixing allocates no managed memory once warmed up, by reading this thread's
 * allocation counter before and after 120 frames of looping voices and one-shots.
 */
using Engine;

namespace Engine.Tests.Audio;

public class SteadyStateTests : AudioTest
{
    [Fact]
    public void Mixing_allocates_nothing_once_running()
    {
        var clip = RampClip(Rate / 2);
        var shot = RampClip(300);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 16; i++)
        {
            var s = NewSource(clip, loop: true);
            s.Pitch = 0.5f + i * 0.1f;
            s.Play();
            sources.Add(s);
        }
        var small = new AudioCapture(Rate);
        AudioSettings.Output = small;
        // Warm-up frames, in which buffers may still grow. Clearing `small` after each step keeps
        // it from having to hold more than one frame.
        for (int i = 0; i < 30; i++)
        {
            sources[i % 16].PlayOneShot(shot);
            Host.Step();
            small.Clear();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            sources[i % 16].PlayOneShot(shot);
            Host.Step();
            small.Clear();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
