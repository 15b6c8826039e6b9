/*
 * Checks keyed settings from the lists that hold them to the components they change. Lists pair a
 * control key type with a value, an aggregator merges them by priority, assets store them under
 * key names, and appliers write the merged result to springs and motion reactors. The merge tests
 * build lists with List and read them back through Merged or GetValues; the applier tests build
 * scene objects and read the target components after Add and Remove. The constructor hooks the log
 * event and Dispose unhooks it, so the messages collected in Logged belong to one test's instance.
 */
using Engine;
using Dwellton.Motion2D;

namespace Dwellton.Puppet.Tests;

public class SettingsTests : IDisposable
{
    readonly HeadlessHost Host = new();
    /// <summary>
    /// Filled by OnLog under a lock on the list itself, so that messages logged from different
    /// threads cannot corrupt it.
    /// </summary>
    readonly List<LogMessage> Logged = new();

    public SettingsTests() => Log.MessageLogged += OnLog;

    void OnLog(LogMessage m) { lock (Logged) Logged.Add(m); }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // collecting messages from later tests. Unhooking before the host goes also keeps teardown
        // messages out of the list.
        Log.MessageLogged -= OnLog;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Fills Items directly instead of calling Add, because Add overwrites a present key. That lets
    /// a test build lists with duplicate or null keys, in the order of the arguments.
    /// </summary>
    static KeyedSettingList<float> List(int priority, params (Type? key, float value)[] items)
    {
        var list = new KeyedSettingList<float>(priority);
        foreach (var (key, value) in items) list.Items.Add(new KeyedSetting<float>(key, value));
        return list;
    }

    /// <summary>
    /// ToDictionary throws on a null or repeated key, so each call also checks that the merge
    /// yields a key at most once and leaves out keyless items.
    /// </summary>
    static Dictionary<Type, float> Merged(KeyedSettingAggregator<float> aggregator)
        => aggregator.GetValues().ToDictionary(s => s.PuppetControlKey!, s => s.SettingValue);

    [Fact]
    public void The_highest_list_wins_per_key_and_equal_priorities_go_to_the_later_one()
    {
        var aggregator = new KeyedSettingAggregator<float>();
        var low = List(-5, (typeof(Head), 1f), (typeof(Tail), 1f));
        var first = List(0, (typeof(Head), 2f));
        var second = List(0, (typeof(Head), 3f), (typeof(Head), 4f));
        aggregator.Add(second);
        aggregator.Add(low);
        aggregator.Add(first);
        aggregator.Add(second); // already held
        // Lists runs from the weakest to the strongest. The repeated Add neither doubles second
        // nor moves it behind first; if it moved, Head would come out as 3 instead of 2 below.
        Assert.Equal(new IKeyedSettingList<float>[] { low, second, first }, aggregator.Lists);
        // first was added after second at the same priority, so it wins; within second its first Head item would count.
        Assert.Equal(2f, Merged(aggregator)[typeof(Head)]);
        Assert.Equal(1f, Merged(aggregator)[typeof(Tail)]);
        aggregator.Remove(first);
        Assert.Equal(3f, Merged(aggregator)[typeof(Head)]);
        aggregator.Remove(second);
        Assert.Equal(1f, Merged(aggregator)[typeof(Head)]);
    }

    /// <summary>
    /// The item with the null key and the list with null Items both drop out, which leaves Head
    /// alone. Tail is then added to a list the aggregator already holds, and the count rises to 2
    /// without a new Add, so the items must be read on each GetValues.
    /// </summary>
    [Fact]
    public void Lists_are_read_afresh_and_keyless_or_null_lists_add_nothing()
    {
        var aggregator = new KeyedSettingAggregator<float>();
        var list = List(0, (typeof(Head), 1f), (null, 9f));
        aggregator.Add(list);
        aggregator.Add(new NullList());
        Assert.Single(aggregator.GetValues());
        list.Items.Add(new KeyedSetting<float>(typeof(Tail), 2f));
        Assert.Equal(2, aggregator.GetValues().Length);
    }

    /// <summary>
    /// Outranks the other list in its test, so a merge that let a null Items hide or stop the lower
    /// lists would show.
    /// </summary>
    sealed class NullList : IKeyedSettingList<float>
    {
        public int Priority => 100;
        public List<IKeyedSetting<float>>? Items => null;
    }

    /// <summary>
    /// Add replaces in place: Head stays at index 0 and its value goes from 1 to 5. The duplicate
    /// Head is then put in through Items, past that rule, and Remove takes both out by key alone,
    /// since its own value of 0 matches neither 5 nor 6.
    /// </summary>
    [Fact]
    public void A_setting_list_overwrites_a_present_key_and_removes_every_item_of_a_key()
    {
        var list = new KeyedSettingList<float>();
        list.Add(new KeyedSetting<float>(typeof(Head), 1f));
        list.Add(new KeyedSetting<float>(typeof(Tail), 1f));
        list.Add(new KeyedSetting<float>(typeof(Head), 5f));
        Assert.Equal(2, list.Items.Count);
        Assert.Equal(5f, list.Items[0].SettingValue);
        list.Items.Add(new KeyedSetting<float>(typeof(Head), 6f));
        list.Remove(new KeyedSetting<float>(typeof(Head), 0f));
        Assert.Equal(new[] { typeof(Tail) }, list.Items.Select(i => i.PuppetControlKey));
    }

    /// <summary>
    /// Builds a root with three sprung children. The children must exist before FindComponents
    /// searches below the root, and the caller has to step the host before it can read the
    /// baseline.
    /// </summary>
    static (SpringAggregator applier, RotationSpring head, RotationSpring tail) Springs()
    {
        var root = new SceneObject("cat");
        RotationSpring Spring(string name, string key, float stiffness)
        {
            var go = new SceneObject(name);
            go.Transform.SetParent(root.Transform, false);
            var spring = go.AddComponent<RotationSpring>();
            spring.Stiffness = stiffness;
            spring.Damping = 0.1f;
            var keyed = go.AddComponent<KeyedSpring>();
            keyed.Spring = spring;
            keyed.Key = key;
            return spring;
        }
        var head = Spring("head", PuppetControlKeys.NameOf<Head>(), 0.3f);
        var tail = Spring("tail", PuppetControlKeys.NameOf<Tail>(), 0.4f);
        Spring("nameless", "", 0.5f);
        var applier = root.AddComponent<SpringAggregator>();
        applier.FindComponents<KeyedSpring>(root.Transform);
        return (applier, head, tail);
    }

    [Fact]
    public void A_spring_asset_over_the_baseline_sets_the_head_and_removing_it_restores_the_captured_values()
    {
        var (applier, head, tail) = Springs();
        // The step lets the applier capture the springs' present values as its baseline list. That
        // list has the lowest possible int as its priority, so an asset added later wins over it.
        Host.Step();
        Assert.Equal(int.MinValue, applier.Baseline!.Priority);
        var asset = new KeyedSpringSettingsAsset();
        asset.StoredItems.Add(new KeyedSpringSetting(PuppetControlKeys.NameOf<Head>(), new SpringSetting(0.9f, 0.8f)));
        // There is no left ear spring in this scene, so this setting must pass without effect.
        asset.StoredItems.Add(new KeyedSpringSetting(PuppetControlKeys.NameOf<EarLeft>(), new SpringSetting(0.2f, 0.2f)));
        applier.Add(asset);
        Assert.Equal((0.9f, 0.8f), (head.Stiffness, head.Damping));
        // The asset has no Tail item, so the tail's value still comes from the baseline.
        Assert.Equal(0.4f, tail.Stiffness);
        applier.Remove(asset);
        Assert.Equal((0.3f, 0.1f), (head.Stiffness, head.Damping));
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("nameless"));
    }

    /// <summary>
    /// Each read of Items builds new settings from StoredItems, so writing 7 to a copy leaves the
    /// stored 1 alone. A stored name that is not a control key turns into a null key, and the merge
    /// then drops that item.
    /// </summary>
    [Fact]
    public void Asset_items_are_copies_and_stored_names_outside_the_key_family_are_no_key()
    {
        var asset = new KeyedFloatSettingsAsset();
        asset.StoredItems.Add(new KeyedFloatSetting(PuppetControlKeys.NameOf<Tail>(), 1f));
        asset.StoredItems.Add(new KeyedFloatSetting("Dwellton.Puppet.PuppetMaster", 2f));
        var items = asset.Items!;
        items[0].SettingValue = 7f;
        Assert.Equal(1f, asset.StoredItems[0].SettingValue);
        Assert.NotSame(items, asset.Items);
        Assert.Null(items[1].PuppetControlKey);
        var aggregator = new KeyedSettingAggregator<float>();
        aggregator.Add(asset);
        Assert.Equal(new[] { typeof(Tail) }, aggregator.GetValues().Select(v => v.PuppetControlKey));
    }

    [Fact]
    public void A_merge_sees_every_change_to_an_assets_stored_settings_and_writes_through_a_merged_one_never_reach_it()
    {
        var asset = new KeyedFloatSettingsAsset();
        asset.StoredItems.Add(new KeyedFloatSetting(PuppetControlKeys.NameOf<Tail>(), 1f));
        asset.StoredItems.Add(new KeyedFloatSetting(PuppetControlKeys.NameOf<Head>(), 2f));
        var aggregator = new KeyedSettingAggregator<float>();
        aggregator.Add(asset);
        Assert.Equal(2f, Merged(aggregator)[typeof(Head)]);

        asset.StoredItems[1] = new KeyedFloatSetting(PuppetControlKeys.NameOf<Head>(), 5f);
        Assert.Equal(5f, Merged(aggregator)[typeof(Head)]);
        // Only the key changes here, from Head to EarLeft. The merge must resolve the name again,
        // and the result keeps the stored order: Tail, then EarLeft.
        asset.StoredItems[1] = new KeyedFloatSetting(PuppetControlKeys.NameOf<EarLeft>(), 5f);
        Assert.Equal(new[] { typeof(Tail), typeof(EarLeft) }, aggregator.GetValues().Select(v => v.PuppetControlKey));
        asset.StoredItems.RemoveAt(0);
        Assert.Equal(new[] { typeof(EarLeft) }, aggregator.GetValues().Select(v => v.PuppetControlKey));

        // Merged settings are copies too: the 9 reaches neither the stored 5 nor the next merge.
        aggregator.GetValues()[0].SettingValue = 9f;
        Assert.Equal(5f, asset.StoredItems[0].SettingValue);
        Assert.Equal(5f, Merged(aggregator)[typeof(EarLeft)]);
    }

    /// <summary>
    /// A small target for both appliers: Behaviour supplies the Enabled flag, IMotionReactor the
    /// key and the scale. Its key is fixed to Tail, so a Head setting finds nothing to change.
    /// </summary>
    sealed class Reactor : Behaviour, IMotionReactor
    {
        public Type? PuppetControlKey => typeof(Tail);
        public float MotionScale { get; set; } = 1f;
    }

    [Fact]
    public void Enable_and_scale_appliers_switch_and_scale_keyed_reactors_with_a_baseline_made_on_first_apply()
    {
        var go = new SceneObject("tail");
        var reactor = go.AddComponent<Reactor>();
        var enable = go.AddComponent<EnableAggregator>();
        // No host step runs in this test, so each applier has to capture its baseline within the
        // first Add, before it writes the new value. Otherwise Remove could not bring back true
        // and 1.
        enable.CreateBaselineAtStart = false;
        enable.Components = new Component?[] { reactor, new SceneObject("plain").Transform };
        var scale = go.AddComponent<MotionReactorScaleAggregator>();
        scale.MotionReactors = new Component?[] { reactor };
        var off = new KeyedSettingList<bool>(0);
        off.Add(new KeyedSetting<bool>(typeof(Tail), false));
        enable.Add(off);
        Assert.False(reactor.Enabled);
        enable.Remove(off);
        Assert.True(reactor.Enabled);
        var big = new KeyedSettingList<float>(0);
        big.Add(new KeyedSetting<float>(typeof(Tail), 2.5f));
        big.Add(new KeyedSetting<float>(typeof(Head), 9f)); // no target for it
        scale.Add(big);
        Assert.Equal(2.5f, reactor.MotionScale);
        scale.Remove(big);
        Assert.Equal(1f, reactor.MotionScale);
    }

    [Fact]
    public void The_character_aggregators_count_only_components_that_are_appliers_of_their_kind()
    {
        var go = new SceneObject("cat");
        var springs = go.AddComponent<SpringAggregator>();
        var aggregators = go.AddComponent<PuppetAggregators>();
        // The spring applier fills two places and null the third. Only the spring property may
        // return it; the two motion reactor properties read null, whether their place holds the
        // wrong kind or nothing.
        aggregators.SetAggregators(springs, null, springs);
        Assert.Null(aggregators.MotionReactorAggregator);
        Assert.Null(aggregators.MotionReactorScaleAggregator);
        Assert.Same(springs, aggregators.SpringAggregator);
    }
}
