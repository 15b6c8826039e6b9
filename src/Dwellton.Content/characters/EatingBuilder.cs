/*
 * Gives a friend the parts needed for eating. Build hangs an EatingMouth on the face, then sets up
 * a splat driver with a pool of crumbs under the root, and joins the two through a
 * SplattingEatObserver on the mouth. Crumb makes the pool's template on top of DropTemplate, which
 * holds the general structure of a drop and can serve other pools.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Depth;
using Dwellton.Motion2D;
using Dwellton.Puppet.Food;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Content.Characters;

/// <summary>A friend's mouth: it refuses trash, eats a moment after the bite, and bursts crumbs in the food's colours.</summary>
public static class EatingBuilder
{
    public static EatingMouth Build(SceneObject root, SceneObject faceRoot, CharacterTraits traits, Material material)
    {
        var mouthObject = new SceneObject("EatingMouth");
        mouthObject.Transform.SetParent(faceRoot.Transform, false);
        // The same offset FaceBuilder gives the drawn mouth, so the two coincide when faceRoot is
        // the face object; change both together.
        mouthObject.Transform.LocalPosition = new Vector3(0f, -traits.HeadHeight * 0.34f, -0.004f);
        var mouthLayer = mouthObject.AddComponent<Layer>();
        var crumbs = new SceneObject("Crumbs");
        crumbs.Transform.SetParent(mouthObject.Transform, false);
        var crumbLayer = crumbs.AddComponent<Layer>();

        var mouth = mouthObject.AddComponent<EatingMouth>();
        mouth.EatDelay = 0.25f;
        // Compared by key, so this must be the serialized name that trash pieces carry in
        // EdibleKeyName.
        mouth.EdibleBlackListKeys = new[] { SubclassAttribute.GetSerializedName(typeof(TrashEdible)) };
        mouth.MouthLayer = mouthLayer;
        mouth.SplatLayer = crumbLayer;

        // The splats hang from the root and not from the mouth, so flying crumbs are not children
        // of the turning face.
        var splats = new SceneObject("Splats");
        splats.Transform.SetParent(root.Transform, false);
        var driver = splats.AddComponent<FoodSplatDriver>();
        driver.Density = 7;
        driver.Directionality = 0.02f;
        driver.Impact = 0.07f;
        driver.ImpactDeviation = 0.35f;
        driver.AngleDeviation = 0.35f;
        driver.GravityAmount = 0.005f;
        driver.Hold = 20;
        driver.Decay = 0.08f;
        var poolObject = new SceneObject("CrumbPool");
        poolObject.Transform.SetParent(splats.Transform, false);
        var pool = poolObject.AddComponent<SplatdropPool>();
        pool.Maximum = 40;
        driver.Pool = pool;
        Crumb(poolObject, material);
        mouthObject.AddComponent<SplattingEatObserver>().SplatDriver = driver;
        return mouth;
    }

    static void Crumb(SceneObject pool, Material material)
    {
        // Drawn in white and greys because the crumb's colour is applied later through the
        // material's "_Color".
        var mesh = new ShapeBuilder()
            .Circle(Vector2.Zero, 0.14f, new ShapeStyle(Color.White, 0.035f, 0.25f, new Color(0.62f, 0.58f, 0.56f, 1f)))
            .Circle(new Vector2(-0.04f, 0.045f), 0.04f, ShapeStyle.Flat(Color.White.WithAlpha(0.7f)))
            .ToMesh("Crumb");
        var drop = DropTemplate(pool, "Crumb", mesh, material, 0.28f);
        var colorer = drop.SceneObject.AddComponent<MaterialColorer>();
        // Relies on DropTemplate having set Stretchable to the art object, which is the one that
        // carries the renderer.
        colorer.Configure(drop.Stretchable!.GetComponent<MeshRenderer>(), "_Color");
        drop.Colorer = colorer;
        drop.SizeDeviation = 0.4f;
    }

    /// <summary>
    /// A pool's drop template: body on top, the size on a child, the stretching art below that, its up axis
    /// pointing back along the flight.
    /// </summary>
    public static Splatdrop DropTemplate(SceneObject pool, string name, Mesh mesh, Material material, float size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(pool.Transform, false);
        obj.AddComponent<Moveable>();
        // Three levels keep three changes apart: the top object moves, this one takes the drop's
        // size, and the art below takes the stretch, so none overwrites another's transform.
        var scale = new SceneObject("Size");
        scale.Transform.SetParent(obj.Transform, false);
        var art = ScenePart.MakeChild(scale, "Art", Vector3.Zero, mesh, material);
        var stretch = art.AddComponent<Stretchable>();
        // The art's size at rest: the crumb passes 0.28, twice its 0.14 radius, so a redrawn mesh
        // needs a matching number.
        stretch.UnstretchedSize = size;
        var spring = art.AddComponent<StretchSpring>();
        spring.Stiffness = 0.08f;
        spring.Damping = 0.15f;
        var drop = obj.AddComponent<Splatdrop>();
        drop.ScaleTransform = scale.Transform;
        drop.StretchVelocity = 0.06f;
        drop.Stretchable = stretch;
        drop.StretchSpring = spring;
        return drop;
    }
}
