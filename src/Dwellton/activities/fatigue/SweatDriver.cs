/*
 * Turns fatigue into visible sweat on each rig pass, for as long as the component is enabled and
 * so registered with RigDriver. UpdateDriver first drops finished beads from the active list, then
 * shows or hides beads to approach the number from WantedBeads, and last triggers the sprayer if
 * fatigue is high enough. The active list must be pruned first, because its count is what the
 * later steps compare with.
 */
using Dwellton.Utils;
using Engine;
using WendleUtils;
using Clock = Engine.Clock;

namespace Dwellton.Puppet;

/// <summary>Shows sweat beads as fatigue passes one half and sprays drops above 0.8.</summary>
public class SweatDriver : Behaviour, IPuppetDriver
{
    [Serialized, Implements(typeof(Component), typeof(IFatigueable))] Component? m_Fatigueable;
    [Serialized] SweatSpray? m_SweatSprayer;
    [Serialized] int m_DriverPriority;

    List<SweatBead>? m_SweatBeads;
    readonly List<SweatBead> m_ActiveSweatBeads = new();
    RandomArrayIndex? m_RandomSweatBeadIndex;

    public Component? Fatigueable { get => m_Fatigueable; set => m_Fatigueable = value; }
    public SweatSpray? SweatSprayer { get => m_SweatSprayer; set => m_SweatSprayer = value; }
    public int DriverPriority { get => m_DriverPriority; set => m_DriverPriority = Math.Clamp(value, -100, 100); }
    public float LastSprayTime { get; set; }

    public List<SweatBead> SweatBeads => m_SweatBeads ??= new List<SweatBead>(GetComponentsInChildren<SweatBead>(includeInactive: true));

    public IReadOnlyList<SweatBead> ActiveSweatBeads => m_ActiveSweatBeads;

    protected override void OnEnable() => RigDriver.Register(this);

    protected override void OnDisable() => RigDriver.Deregister(this);

    /// <summary>How many beads a fatigue wants out of <paramref name="beadCount"/>, halves rounding to even.</summary>
    public static int WantedBeads(float fatigue, int beadCount)
    {
        if (fatigue < 0.5f) return 0;
        // Fatigue 0.5 to 1 maps onto 0 to 5 beads, or fewer if fewer exist. With 8 beads, 0.75
        // gives 2.5, which rounds to 2, and 1 gives 5.
        int n = (int)MathF.Round((fatigue - 0.5f) / 0.5f * Math.Min(5, beadCount), MidpointRounding.ToEven);
        return Math.Min(n, beadCount);
    }

    public void UpdateDriver()
    {
        if (m_Fatigueable is not IFatigueable fatigueable || !m_Fatigueable.Exists()) return;
        float f = fatigueable.Fatigue;
        var beads = SweatBeads;

        // Walks backwards because RemoveAt shifts the entries behind the removed one.
        for (int i = m_ActiveSweatBeads.Count - 1; i >= 0; i--)
        {
            var bead = m_ActiveSweatBeads[i];
            if (!bead.Exists() || !bead.IsShowing) m_ActiveSweatBeads.RemoveAt(i);
        }

        int wanted = WantedBeads(f, beads.Count);
        if (beads.Count > 0)
        {
            var bag = m_RandomSweatBeadIndex ??= new RandomArrayIndex(beads.Count);
            // Every showing bead is in the active list, so a free one turns up within one pass of the bag.
            int guard = beads.Count * 2;
            // The guard ends the loop when destroyed beads leave too few to reach the wanted
            // number.
            while (m_ActiveSweatBeads.Count < wanted && guard-- > 0)
            {
                var bead = beads[bag.Advance];
                if (!bead.Exists() || bead.IsShowing) continue;
                bead.Show();
                m_ActiveSweatBeads.Add(bead);
            }
        }

        int surplus = m_ActiveSweatBeads.Count - wanted;
        // Hides from the front, the longest-shown first. A hidden bead stays listed until its fade
        // ends, so later passes call Hide on the same beads, which ignore it, rather than on
        // further ones.
        for (int i = 0; i < surplus; i++) m_ActiveSweatBeads[i].Hide();

        // The gap shrinks as fatigue rises: 2.2 at 0.9 and 2 at 1.
        if (m_SweatSprayer.Exists() && f > 0.8f && Clock.Time > LastSprayTime + (4f - 2f * f))
        {
            m_SweatSprayer.Spray();
            LastSprayTime = Clock.Time;
        }
    }
}
