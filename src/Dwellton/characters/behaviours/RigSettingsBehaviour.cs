/*
 * Adds up to three settings assets to the character's aggregators on Activate and takes them out
 * again on Deactivate. Both go through the same walk, so what one adds the other removes. The
 * assets should stay the same in between, because removal passes whatever the fields hold at that
 * time.
 */
using Engine;

namespace Dwellton.Puppet.Behaviours;

/// <summary>Layers a state's motion-reactor and spring settings over the character's while the state runs.</summary>
public class RigSettingsBehaviour : Behaviour, IRigBehaviour
{
    [Serialized] KeyedBoolSettingsAsset? m_MotionReactorSettings;
    [Serialized] KeyedFloatSettingsAsset? m_MotionReactorScaleSettings;
    [Serialized] KeyedSpringSettingsAsset? m_SpringSettings;

    public KeyedBoolSettingsAsset? MotionReactorSettings { get => m_MotionReactorSettings; set => m_MotionReactorSettings = value; }
    public KeyedFloatSettingsAsset? MotionReactorScaleSettings { get => m_MotionReactorScaleSettings; set => m_MotionReactorScaleSettings = value; }
    public KeyedSpringSettingsAsset? SpringSettings { get => m_SpringSettings; set => m_SpringSettings = value; }

    public void Activate() => Walk(add: true);

    public void Deactivate() => Walk(add: false);

    public void UpdateBehaviour() { }

    void Walk(bool add)
    {
        var aggregators = PuppetUtil.Find<PuppetAggregators>(this);
        if (aggregators == null) return;
        Apply(aggregators.MotionReactorAggregator, m_MotionReactorSettings, add);
        Apply(aggregators.MotionReactorScaleAggregator, m_MotionReactorScaleSettings, add);
        Apply(aggregators.SpringAggregator, m_SpringSettings, add);
    }

    static void Apply<T>(IKeyedSettingAggregatorApplier<T>? applier, IKeyedSettingList<T>? asset, bool add)
    {
        // Each pair is checked by itself, so a state may fill in just the settings it changes and
        // leave the others null.
        if (applier == null || asset == null) return;
        if (add) applier.Add(asset);
        else applier.Remove(asset);
    }
}
