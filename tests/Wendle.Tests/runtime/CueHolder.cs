using Engine;
using WendleAudio;

namespace Wendle.Tests.Runtime;

/// <summary>Holds an audio animation the way a flip-book player does.</summary>
public class CueHolder : Behaviour
{
    public AudioAnimation? Animation;
}
