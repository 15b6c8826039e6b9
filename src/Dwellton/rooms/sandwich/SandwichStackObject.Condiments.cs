/*
 * Keeps the condiment layers in the order they were laid, with CurrentCondiment as the top one. A
 * new helping either grows that top layer or becomes a new one, and the ingredient bounces a
 * little in both cases. Salt and pepper layers call back into AddSalt and AddPepper, which hang
 * single grains under the current layer at places given by the config.
 */
using System.Numerics;
using Engine;

namespace Dwellton;

/// <summary>The dressing of an ingredient: condiment layers bottom first, and salt and pepper grains.</summary>
public partial class SandwichStackObject
{
    const float CondimentKick = 0.025f;

    /// <summary>Lays a new condiment layer on the ingredient, or grows the top one of the same kind; the amount it then holds.</summary>
    public int AddCondiment(Condiment condiment)
    {
        ArgumentNullException.ThrowIfNull(condiment);
        int amount;
        // Only the top layer can grow: ketchup, mustard, ketchup makes three layers, while ketchup
        // twice makes one.
        if (TopCondiment(condiment) is { } top)
        {
            // The top layer takes the helping, so the object made for it is no longer needed.
            Destroy(condiment.SceneObject);
            top.AddMoreCondiment();
            amount = top.CondimentAmount;
        }
        else
        {
            CurrentCondiment = condiment;
            var place = Config.Exists() ? Config.CondimentPosition : null;
            condiment.Transform.SetParent(place ?? Transform, false);
            condiment.Transform.LocalPosition = Vector3.Zero;
            Condiments.Add(condiment);
            if (AssetLayer is { } asset && condiment.Layer is { } layer) asset.Add(layer);
            condiment.Transform.LocalScale = Vector3.One;
            // Comes after CurrentCondiment is set, because salt and pepper place their first
            // grains in this call and hang them under the current layer.
            condiment.Initialize(this);
            amount = condiment.CondimentAmount;
        }
        BounceOnImpact(this, CondimentKick);
        return amount;
    }

    public Condiment? TopCondiment(Condiment condiment)
    {
        var top = CurrentCondiment;
        return top != null && condiment.Exists() && top.CondimentType == condiment.CondimentType ? top : null;
    }

    public Condiment? ContainsCondiment(Condiment condiment)
    {
        var list = Condiments;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Exists() && list[i].CondimentType == condiment.CondimentType) return list[i];
        return null;
    }

    public void AddSalt(SceneObject? prefab)
    {
        if (Config.Exists()) AddGrain(prefab, Config.SaltPositions, true);
    }

    public void AddPepper(SceneObject? prefab)
    {
        if (Config.Exists()) AddGrain(prefab, Config.PepperPositions, false);
    }

    void AddGrain(SceneObject? prefab, List<Transform> places, bool salt)
    {
        var current = CurrentCondiment;
        // The layer's amount counts its grains, so with seven places the third helping of three
        // adds just one.
        if (current == null || !prefab.Exists() || current.CondimentAmount >= places.Count) return;
        var grain = Instantiate(prefab, current.Transform, false);
        grain.Transform.LocalPosition = Vector3.Zero;
        var bag = salt ? Config!.RAI_SaltPosition : Config!.RAI_SaltPepper;
        var place = places[bag.Advance].Position; // the current one first, so one round covers every place
        var at = grain.Transform.Position;
        // X and Y come from the place, Z from the condiment layer, so the grain keeps the layer's
        // depth.
        grain.Transform.Position = new Vector3(place.X, place.Y, at.Z);
        grain.SetActive(true);
    }

    public bool OverCondimentAutoDispenseArea(Vector3 position)
    {
        var area = CondimentAutoDispenseArea;
        return area != null && RoomCopy.PlanarDistance(area.Transform.Position, position) <= area.Radius;
    }
}
