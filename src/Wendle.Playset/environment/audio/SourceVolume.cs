using System.Runtime.CompilerServices;
using WendleAudio;

namespace WendlePlayset.Audio;

/// <summary>
/// The volume a player had when the playset first saw it. An own-source sound comes back on the same player every
/// time, so scaling its current volume would shrink it a little more on every play until it is silent.
/// </summary>
static class SourceVolume
{
    static readonly ConditionalWeakTable<AudioPlayer, StrongBox<float>> s_FirstSeen = new();

    public static float Of(AudioPlayer player)
    {
        if (!player.DontPool) return player.Volume;
        return s_FirstSeen.GetValue(player, static p => new StrongBox<float>(p.Volume)).Value;
    }
}
