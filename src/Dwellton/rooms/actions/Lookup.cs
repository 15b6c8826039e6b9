using Engine;

namespace Dwellton.FSM;

/// <summary>
/// How the room library finds a collaborator the scene may leave empty: the editor's reference when set, else
/// one search of the component's object and its ancestors (inactive states included), kept from then on.
/// </summary>
internal static class Lookup
{
    public static T? InParents<T>(Component owner, ref T? field, ref bool searched) where T : class
    {
        if (field != null) return Alive(field);
        if (searched) return null;
        searched = true;
        field = owner.GetComponentInParent<T>(includeInactive: true);
        return field;
    }

    /// <summary>A destroyed engine object reads as none; anything else as itself.</summary>
    public static T? Alive<T>(T? value) where T : class => value is EngineObject o ? (o.Exists() ? value : null) : value;
}
