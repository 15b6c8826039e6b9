/*
 * Builds a scene that shows title effects from several apps next to one another, along with the
 * localized banners it needs. `Declare` registers one banner template per language, then a map
 * from language to banner id, then the scene, which finds the map again by its path. `Build`
 * places the parts and sets up their effect components; the mesh helpers below it only draw
 * shapes. The sky and the sun have no clock of their own here and are moved by a shared
 * `SkySweep`.
 */
using System.Numerics;
using Dwellton.Content.App;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Strings;
using Engine;
using WendleLocalization;
using WendleMesh;

namespace Dwellton.Content.Shell;

/// <summary>
/// The other apps' title effects side by side: a sky walking through its colour pairs, a sun on a colour ramp, a
/// rocking balloon, a cloud that fades in and out, a pulsing star, a localized banner that fades in and two
/// friends that play an intro, then their idle.
/// </summary>
public static class TitleEffectsCheckScene
{
    public const string Path = "Assets/Dwellton/Scenes/TitleEffectsCheck.scene";

    static string BannerPath(string language) => $"Assets/Dwellton/Resources/TitleEffects/Banner-{language}.prefab";

    /// <summary>
    /// Needs an entry for each code in `AppStrings.Languages`. A missing one goes unnoticed at
    /// declaration and throws a `KeyNotFoundException` when that language's banner is built,
    /// because the lookup sits inside the template's callback.
    /// </summary>
    static readonly Dictionary<string, string> s_BannerText = new()
    {
        ["de"] = "Titeleffekte", ["en"] = "Title effects", ["es"] = "Efectos del título", ["fr"] = "Effets du titre",
        ["ja"] = "タイトル効果", ["pt-BR"] = "Efeitos do título", ["ru"] = "Эффекты заставки", ["zh-Hans"] = "标题效果", ["zh-Hant"] = "標題效果",
    };

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        // `ToDictionary` runs at once, so the templates are registered here and their ids are at
        // hand for the map below. A language listed twice would throw.
        var banners = AppStrings.Languages.ToDictionary(l => l, l => c.Template(BannerPath(l), root => Banner(root, s_BannerText[l])));
        var map = c.Option<LocalizedPrefabReference>("Assets/Dwellton/Resources/TitleEffects/Banner.asset", reference =>
        {
            foreach (var (language, banner) in banners) reference.SetGuid(language, banner.Id);
        });
        // The context is read inside the callback, when the scene is built, not while the catalog
        // is being filled.
        c.Scene(Path, _ => Build(BakeContext.Current!, map.Path));
    }

    static void Build(BakeContext ctx, string mapPath)
    {
        ScenePart.MainCamera(Palette.SkyTop);
        var plain = new Material { Name = "TitleEffects" };

        // The mesh is plain white because the sky's colours come from the pairs set below.
        var sky = ScenePart.Make("Sky", new Vector3(0f, 0f, 40f), ShellArt.Sky("Sky", Color.White, Color.White), new Material(ShaderNames.VerticalGradient) { Name = "TwoColourSky" });
        var pairs = sky.AddComponent<WendlePirates.Gradient>();
        pairs.Pairs = new List<WendlePirates.Gradient.Pair>
        {
            new(Palette.SkyTop, Palette.SkyBottom),
            new(Color.Lerp(Palette.Lilac, Palette.SkyTop, 0.4f), Palette.Peach),
            new(Color.Lerp(Palette.Ink, Palette.Lilac, 0.35f), Color.Lerp(Palette.Lilac, Palette.Blush, 0.4f)),
        };

        var sun = ScenePart.Make("Sun", new Vector3(5.9f, 2.6f, 35f), Disc("Sun", 0.95f, Color.White), new Material(ShaderNames.Ramp) { Name = "SunRamp" });
        var ramp = sun.AddComponent<WendleTrains.Gradient>();
        // The ramp shader reads the row across the gradients at the progress: one plain gradient per colour of the day.
        ramp.GradientColors = new[] { Palette.Butter, Palette.Tangerine, Palette.Coral }.Select(Plain).ToList();
        // One sweep drives both effects, so sky and sun stay in step. With the default period of 8
        // seconds the progress is 0 at the start, 0.5 after 2 seconds, 1 after 4 and back to 0
        // after 8.
        var sweep = new SceneObject("Sweep").AddComponent<SkySweep>();
        sweep.Sky = pairs;
        sweep.Sun = ramp;

        ScenePart.Make("Hills", new Vector3(0f, 0f, 10f), ShellArt.Hill("Hills", -3.1f, 0.8f, Palette.Grass), plain);

        var balloon = ScenePart.Make("Balloon", new Vector3(-5.6f, 0.6f, 20f), Balloon(), plain);
        var rock = balloon.AddComponent<WendleDinoPark.RotateAndBob>();
        rock.RotationSine = new Standalone.Title.Effect.RockAndBob.SinusoidParams(8f, 0.3f, 0f);
        rock.BobSine = new Standalone.Title.Effect.RockAndBob.SinusoidParams(0.25f, 0.4f, 0f);

        // The cloud has a material of its own: a fade applied to `plain` would also show on the
        // hills, the balloon and the star.
        var cloud = ScenePart.Make("Cloud", new Vector3(-1.2f, 1.9f, 30f), ShellArt.Clouds("Cloud", Palette.Cloud, (Vector2.Zero, 1.1f)), new Material { Name = "FadingCloud" });
        cloud.AddComponent<WendleHairSalon.Fadable>();
        var fader = cloud.AddComponent<WendleHairSalon.Fader>();
        fader.Range = new Vector2(0.25f, 1f);
        fader.Speed = 0.5f;
        fader.Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        var star = ScenePart.Make("Star", new Vector3(2.6f, 0.4f, 20f), Star(), plain);
        star.AddComponent<WendleHairSalon.Scalable>();
        var scaler = star.AddComponent<WendleHairSalon.Scaler>();
        scaler.Range = new Vector2(0.75f, 1f);
        scaler.MaxScale = 1.2f;
        scaler.Speed = 0.8f;
        scaler.Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        var title = new SceneObject("Title");
        title.Transform.Position = new Vector3(0f, 3.5f, 5f);
        var fade = title.AddComponent<WendleIceCream.LocalizedTitleText>();
        fade.LocalizedTitleMap = ctx.Get<LocalizedPrefabReference>(mapPath);
        fade.Material = new Material { Name = "BannerFade" };
        fade.ColorProperty = "_Color";
        // Both colours are white and differ in alpha alone, so the banner goes from clear to
        // opaque without a change of tint.
        fade.StartColor = Color.White.WithAlpha(0f);
        fade.EndColor = Color.White;
        fade.FadeDuration = 1f;

        var idle = ctx.Get<MeshAnimation>(FriendAnimations.IdlePath);
        var reaction = ctx.Get<MeshAnimation>(FriendAnimations.ReactionPath);
        // The two friends share the same clips, but each gets its own pair of animators through
        // the `out` parameters, so their controllers do not disturb each other.
        var left = Friend("IntroLoopFriend", new Vector3(-2.6f, -3.6f, 0f), reaction, idle, out var leftIntro, out var leftIdle);
        var loop = left.AddComponent<WendlePetVet.IntroLoopTitleController>();
        loop.IntroClip = leftIntro;
        loop.LoopedClip = leftIdle;
        var right = Friend("IntroIdleFriend", new Vector3(5.2f, -3.6f, 0f), reaction, idle, out var rightIntro, out var rightIdle);
        var intro = right.AddComponent<WendleSpaceStation.TitleScreenAnimationController>();
        // Relies on `Friend` having added the multiplexer to the object it returns.
        intro.Multiplexer = right.GetComponent<MeshAnimatorMultiplexer>();
        intro.IntroAnimator = rightIntro;
        intro.IdleAnimator = rightIdle;
    }

    /// <summary>
    /// Intro and idle are separate child objects, each with its own animator, under a parent that
    /// holds the multiplexer. The intro plays once so that it can end and give way to the looping
    /// idle.
    /// </summary>
    static SceneObject Friend(string name, Vector3 at, MeshAnimation introClip, MeshAnimation idleClip, out MeshAnimator intro, out MeshAnimator idle)
    {
        var friend = new SceneObject(name);
        friend.Transform.Position = at;
        intro = Clip(friend, "Intro", introClip, loop: false);
        idle = Clip(friend, "Idle", idleClip, loop: true);
        friend.AddComponent<MeshAnimatorMultiplexer>();
        return friend;
    }

    static MeshAnimator Clip(SceneObject parent, string name, MeshAnimation animation, bool loop)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<MeshAnimationSource>().Animation = animation;
        var animator = obj.AddComponent<MeshAnimator>();
        animator.IsLoop = loop;
        // Neither clip starts by itself; that is left to the controller on the friend.
        animator.AutoPlay = false;
        return animator;
    }

    /// <summary>A berry ribbon banner with the words on it; the ribbon is what fades in.</summary>
    static void Banner(SceneObject root, string words)
    {
        var b = new ShapeBuilder();
        Span<Vector2> tail = stackalloc Vector2[5];
        // The sign mirrors the tail's x values, which also reverses the direction of its outline:
        // clockwise on the right, anticlockwise on the left.
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            tail[0] = new(3.1f * side, 0.35f);
            tail[1] = new(4.1f * side, 0.45f);
            tail[2] = new(3.7f * side, -0.05f);
            tail[3] = new(4.1f * side, -0.55f);
            tail[4] = new(3.1f * side, -0.45f);
            b.Polygon(tail, new ShapeStyle(Palette.Darker(Palette.Berry, 0.15f), 0.06f, 0.1f));
        }
        // Drawn after the tails to cover their inner ends: the ribbon reaches 3.3 to each side and
        // the tails begin at 3.1.
        b.RoundedRect(Vector2.Zero, new Vector2(6.6f, 1.1f), 0.3f, new ShapeStyle(Palette.Berry, 0.07f, 0.2f));
        root.AddComponent<MeshFilter>().SharedMesh = b.ToMesh("Banner");
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "Banner" };
        var label = new SceneObject("Words");
        label.Transform.SetParent(root.Transform, false);
        // Lifts the words slightly towards the camera; at the ribbon's own depth it would be
        // unsettled which of the two is drawn on top.
        label.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        var text = label.AddComponent<TextMesh>();
        text.Text = words;
        text.FontSize = 48;
        text.FontStyle = FontStyle.Bold;
        text.CharacterSize = 0.1f;
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;
        text.Color = Palette.Cream;
    }

    /// <summary>
    /// Equal keys at both ends make the gradient return the same opaque colour wherever it is
    /// sampled.
    /// </summary>
    static ColorGradient Plain(Color color)
    {
        var gradient = new ColorGradient();
        gradient.SetKeys(new[] { new GradientColorKey(color, 0f), new GradientColorKey(color, 1f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        return gradient;
    }

    static Mesh Disc(string name, float radius, Color color) => new ShapeBuilder().Circle(Vector2.Zero, radius, new ShapeStyle(color, 0.06f, 0f)).ToMesh(name);

    /// <summary>A round balloon on a string with a little basket.</summary>
    static Mesh Balloon()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0f, -1.55f), new Vector2(0.5f, 0.36f), 0.08f, new ShapeStyle(Palette.Bark, 0.05f, 0.15f));
        Span<Vector2> rope = stackalloc Vector2[] { new(-0.22f, -1.38f), new(-0.5f, -0.6f), new(-0.44f, -0.6f), new(-0.17f, -1.38f) };
        b.Polygon(rope, ShapeStyle.Flat(Palette.Ink.WithAlpha(0.7f)));
        Span<Vector2> rope2 = stackalloc Vector2[] { new(0.17f, -1.38f), new(0.44f, -0.6f), new(0.5f, -0.6f), new(0.22f, -1.38f) };
        b.Polygon(rope2, ShapeStyle.Flat(Palette.Ink.WithAlpha(0.7f)));
        // Comes after the ropes to hide their upper ends. At x 0.5 the balloon's lower edge is
        // near y -0.69, so the rope tops at -0.6 lie inside it; moving the balloon up by more than
        // about 0.09 would bare them.
        b.Ellipse(new Vector2(0f, 0.2f), new Vector2(0.95f, 1.05f), new ShapeStyle(Palette.Tangerine, 0.07f, 0.25f));
        // The stripe is 1.02 high against the balloon's 1.05, which keeps it within the outline.
        b.Ellipse(new Vector2(0f, 0.2f), new Vector2(0.35f, 1.02f), ShapeStyle.Flat(Palette.Butter.WithAlpha(0.8f)));
        b.Circle(new Vector2(-0.42f, 0.65f), 0.16f, ShapeStyle.Flat(Color.White.WithAlpha(0.5f)));
        return b.ToMesh("Balloon");
    }

    static Mesh Star()
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at 90 degrees and turns 36 degrees per point, so a tip faces straight up.
            // Even points are tips at 0.9 and odd ones notches at 0.4: point 0 is (0, 0.9), point
            // 1 about (-0.24, 0.32).
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.9f : 0.4f;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return new ShapeBuilder().Polygon(points, new ShapeStyle(Palette.Sun, 0.07f, 0.2f)).ToMesh("Star");
    }
}
