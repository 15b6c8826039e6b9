/*
 * Feeds out-of-range JSON to components and audio objects through JsonUtility and checks the value
 * their properties then report. Each theory row names an entry of s_Settings, which supplies the
 * object to fill and the property to read back. A separate test covers cues nested in an
 * animation.
 */
using Engine;
using Wendle.Tests.Core.Utils;
using WendleAudio;
using WendleUtils;

namespace Wendle.Tests;

/// <summary>Values read from a document (edited by hand, or older) get the same limits the setters give.</summary>
public class StoredLimitsTests : WorldTest
{
    /// <summary>
    /// Make runs inside the test, after WorldTest has created its host, and gives each case a new
    /// object. Read returns float so that whole-number settings such as FrameCount fit the same
    /// theory.
    /// </summary>
    static readonly Dictionary<string, (Func<object> Make, Func<object, float> Read)> s_Settings = new()
    {
        ["jiggle duration"] = (() => new SceneObject("j").AddComponent<JiggleRotationBehaviour>(), o => ((JiggleRotationBehaviour)o).Duration),
        ["jiggle swing"] = (() => new SceneObject("j").AddComponent<JiggleRotationBehaviour>(), o => ((JiggleRotationBehaviour)o).SwingAngle),
        ["jiggle oscillations"] = (() => new SceneObject("j").AddComponent<JiggleRotationBehaviour>(), o => ((JiggleRotationBehaviour)o).Oscillations),
        ["pool maximum"] = (() => new SceneObject("p").AddComponent<DropPool>(), o => ((DropPool)o).Maximum),
        ["element channels"] = (() => new SceneObject("e").AddComponent<AudioSetElement>(), o => ((AudioSetElement)o).MaxChannels),
        ["element volume"] = (() => new SceneObject("e").AddComponent<AudioSetElement>(), o => ((AudioSetElement)o).Volume),
        ["animation frames"] = (() => new AudioAnimation(), o => ((AudioAnimation)o).FrameCount),
        ["animation rate"] = (() => new AudioAnimation(), o => ((AudioAnimation)o).FramesPerSecond),
        ["cue pitch"] = (() => new AudioAnimationElement(), o => ((AudioAnimationElement)o).Pitch),
        ["cue volume"] = (() => new AudioAnimationElement(), o => ((AudioAnimationElement)o).Volume),
    };

    /// <summary>
    /// The stored text goes into the JSON as it stands, which is why NaN brings its own quotes. NaN
    /// has no nearest limit: volume falls to 0, but pitch goes to 1.
    /// </summary>
    [Theory]
    [InlineData("jiggle duration", "m_Duration", "10", 4f)]
    [InlineData("jiggle duration", "m_Duration", "0", 0.01f)]
    [InlineData("jiggle swing", "m_SwingAngle", "-5", 0f)]
    [InlineData("jiggle oscillations", "m_Oscillations", "40", 12f)]
    [InlineData("pool maximum", "m_Maximum", "500", 100f)]
    [InlineData("pool maximum", "m_Maximum", "-3", 0f)]
    [InlineData("element channels", "m_MaxChannels", "0", 1f)]
    [InlineData("element volume", "m_Volume", "\"NaN\"", 0f)]
    [InlineData("element volume", "m_Volume", "3", 1f)]
    [InlineData("animation frames", "m_FrameCount", "0", 1f)]
    [InlineData("animation rate", "m_FramesPerSecond", "200", 60f)]
    [InlineData("cue pitch", "m_Pitch", "9", 2f)]
    [InlineData("cue pitch", "m_Pitch", "\"NaN\"", 1f)]
    [InlineData("cue volume", "m_Volume", "-1", 0f)]
    public void A_stored_value_out_of_range_is_limited_when_read(string setting, string key, string stored, float expected)
    {
        var (make, read) = s_Settings[setting];
        var target = make();
        // Doubled braces stand for single ones, so the first row reads {"m_Duration":10}. The
        // field is filled by its key, without the test calling the property's setter.
        JsonUtility.FromJsonOverwrite($"{{\"{key}\":{stored}}}", target);
        Assert.Equal(expected, read(target), 4);
    }

    [Fact]
    public void Cues_inside_an_animation_are_limited_when_the_animation_is_read()
    {
        // The last key is the field behind the auto-property FrameIndex; it puts the cue on frame
        // 0, where ElementsAt(0) must find exactly one. Both levels are limited in one read: -2
        // frames become 1 and pitch 5 becomes 2.
        var animation = JsonUtility.FromJson<AudioAnimation>("{\"m_FrameCount\":-2,\"m_Elements\":[{\"m_Pitch\":5,\"<FrameIndex>k__BackingField\":0}]}");
        Assert.Equal(1, animation.FrameCount);
        Assert.Equal(2f, Assert.Single(animation.ElementsAt(0)).Pitch);
    }
}
