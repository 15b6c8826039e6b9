/*
 * Builds a small content catalog for bake tests, together with the component and option types its
 * assets use. SampleContent.Catalog declares a text, two templates, an option asset and a scene,
 * and gives each a lambda that fills it. Those lambdas look up other assets through
 * BakeContext.Current, so they have to run while a bake context is set. Glow holds the references
 * to follow and notes each creation in a shared list.
 */
using Dwellton.Content.Build;
using Engine;

namespace Dwellton.Content.Tests.Build;

public class Glow : Behaviour
{
    /// <summary>
    /// Static, so names gathered under one host are still there for the next; a reader has to clear
    /// the list or allow for older entries.
    /// </summary>
    public static readonly List<string> Created = new();
    public TextAsset? Note;
    public SceneObject? Lamp;
    public Glow? Partner;
    public int Brightness;

    protected override void OnCreate() => Created.Add(SceneObject.Name);
}

public class SampleOptions : OptionAsset
{
    public float Speed;
    public SceneObject? Lamp;
}

/// <summary>A small catalog with every kind of declaration and references across bundles.</summary>
public static class SampleContent
{
    public const string Hello = "Assets/Sample/Resources/Texts/Hello.txt";
    public const string Lamp = "Assets/Sample/Resources/Prefabs/Lamp.prefab";
    public const string Options = "Assets/Sample/Options.asset";
    public const string Room = "Assets/Sample/Scenes/Room.scene";
    public const string Chair = "Assets/Sample/Furniture/Chair.prefab";
    public const string ChairId = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Each call returns a new catalog. The extra callback runs last, so it can add to a catalog
    /// that already holds the sample declarations.
    /// </summary>
    public static ContentCatalog Catalog(Action<ContentCatalog>? extra = null)
    {
        var c = new ContentCatalog();
        c.Text(Hello, () => "hello, room");
        c.Template(Lamp, root =>
        {
            var glow = root.AddComponent<Glow>();
            glow.Note = BakeContext.Current!.Get<TextAsset>(Hello);
            glow.Brightness = 3;
            var bulb = new SceneObject("bulb");
            bulb.Transform.SetParent(root.Transform, false);
            glow.Partner = bulb.AddComponent<Glow>();
        });
        // The chair, in bundle rooms, points at the lamp, which is declared without a bundle.
        c.Template(Chair, root => root.AddComponent<Glow>().Lamp = BakeContext.Current!.Get<SceneObject>(Lamp), bundle: "rooms", id: ChairId);
        c.Option<SampleOptions>(Options, o =>
        {
            o.Speed = 1.5f;
            o.Lamp = BakeContext.Current!.Get<SceneObject>(Lamp);
        }, bundle: "extras");
        c.Scene(Room, scene =>
        {
            var lamp = EngineObject.Instantiate(BakeContext.Current!.Get<ObjectTemplate>(Lamp));
            lamp.Name = "lamp";
            var chair = EngineObject.Instantiate(BakeContext.Current.Get<ObjectTemplate>(Chair));
            chair.Name = "chair";
            // This links two instances inside the scene, while the chair's Lamp field still points
            // at the template asset.
            chair.GetComponent<Glow>()!.Partner = lamp.GetComponent<Glow>();
        }, bundle: "rooms");
        extra?.Invoke(c);
        return c;
    }
}
