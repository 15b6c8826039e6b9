namespace WendleAudio;

/// <summary>One volume fade: from, to, over how many seconds (counted in frames), and who to tell at the end.</summary>
public class VolumeFadeParameters
{
    public AudioPlayer.Delegate? Completion { get; set; }
    public float Duration { get; set; }
    public float From { get; set; }
    public float To { get; set; }
}
