using Engine;

namespace WendleAudio;

/// <summary>The phone's audio session and microphone. The desktop has no session to configure: every call is a no-op.</summary>
public class AudioSessionUtil : Behaviour
{
    public static void ConfigureAudioSession() { }

    public static void BeginMicrophoneRecording() { }

    public static void EndMicrophoneRecording() { }

    public static bool HasMicrophoneAccess() => false;
}
