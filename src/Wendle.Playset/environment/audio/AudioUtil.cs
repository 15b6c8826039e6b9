using Engine;
using WendleAudio;

namespace WendlePlayset.Audio;

/// <summary>
/// The playset's one way to play a sound object: an entry of the sound set it lies in, named like the object, or
/// the object's own audio source.
/// </summary>
public static class AudioUtil
{
    // An own-source sound moves under the audio service, which outlives the scene; each is remembered with the
    // scene it came from so that it stops and goes away when that scene unloads instead of looping on.
    static readonly List<(AudioPlayer Player, Engine.Scene Scene)> s_Leashed = new();
    static bool s_Subscribed;

    static AudioUtil() => EngineHost.RegisterStaticReset(static () =>
    {
        s_Leashed.Clear();
        s_Subscribed = false;
    });

    public static AudioPlayer? PlayAudio(SceneObject? audio)
    {
        if (audio == null || !audio.Exists()) return null;
        var set = audio.GetComponentInParent<AudioSet>(includeInactive: true);
        if (set != null) return set.Play(audio.Name);
        var source = audio.GetComponent<AudioSource>();
        if (source == null) return null;
        var manager = AudioManager.Instance;
        if (manager == null) return null;
        var scene = audio.Scene;
        var player = manager.Play(source, manager.Transform);
        if (player != null && scene != manager.SceneObject.Scene) Leash(player, scene);
        return player;
    }

    public static AudioPlayer? PlayAudio(Component? audio) => PlayAudio(audio.Exists() ? audio!.SceneObject : null);

    static void Leash(AudioPlayer player, Engine.Scene scene)
    {
        if (!s_Subscribed)
        {
            SceneManager.SceneUnloaded += OnSceneUnloaded;
            s_Subscribed = true;
        }
        for (var i = 0; i < s_Leashed.Count; i++)
            if (s_Leashed[i].Player == player) return;
        s_Leashed.Add((player, scene));
    }

    static void OnSceneUnloaded(Engine.Scene scene)
    {
        for (var i = s_Leashed.Count - 1; i >= 0; i--)
        {
            var (player, from) = s_Leashed[i];
            if (player.Exists() && from != scene) continue;
            s_Leashed.RemoveAt(i);
            if (!player.Exists()) continue;
            player.Stop();
            EngineObject.Destroy(player.SceneObject);
        }
    }
}
