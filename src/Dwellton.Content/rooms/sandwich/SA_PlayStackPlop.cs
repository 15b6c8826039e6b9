/*
 * Plays a landing sound chosen by how many ingredients lie beneath the one that landed.
 */
using Dwellton.FSM;
using Engine;

namespace Dwellton.Content.Rooms.Sandwich;

/// <summary>The landing plop, one step higher in pitch for each ingredient below.</summary>
public class SA_PlayStackPlop : StateAction
{
    /// <summary>
    /// Ordered from low to high; an empty array makes Run do nothing.
    /// </summary>
    public AudioClip?[] Plops = Array.Empty<AudioClip?>();
    public AudioSource? Source;

    public override void Run()
    {
        if (Plops.Length == 0 || !Source.Exists()) return;
        var item = GetComponentInParent<SandwichStackObject>(includeInactive: true);
        int height = 0;
        for (var below = item?.StackedOn; below != null; below = below.StackedOn) height++;
        // One ingredient below gives index 0, three give index 2; the clamp covers a height of 0
        // and stacks taller than the clip list.
        Source.PlayOneShot(Plops[Math.Clamp(height - 1, 0, Plops.Length - 1)]);
    }
}
