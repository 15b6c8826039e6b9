/*
 * Compares the elevator's AtFloor with CurrentFloorIndex at each update and goes on only when they
 * differ. On a change it hides the signs and icons, shows those at the new index, stores the index
 * and plays the tick. The sign set is chosen once from the locale by UsesSuperstitionNumbers and
 * then kept.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleLocalization;

namespace Dwellton;

/// <summary>The car's floor indicator: the number and icon of the floor nearest the car, with a pop and a tick at each change.</summary>
public class FloorNumberUpdater : Behaviour
{
    public SceneObject[]? Numbers;
    public SceneObject[]? SuperstitionNumbers;
    SceneObject[]? m_CurrentNumbers;
    public BounceScale[]? IconBounceScales;
    public AudioSetElementCollection? Audio_PassFloor;
    Elevator? m_Elevator;
    Transform? m_Transform;

    public int CurrentFloorIndex { get; private set; }

    public Transform CachedTransform => m_Transform ??= Transform;

    Elevator? Elevator => m_Elevator.Exists() ? m_Elevator : m_Elevator = GetComponentInParent<Elevator>(true);

    /// <summary>The sign set, picked once: the second set where the locale's language is "ja" or "zh".</summary>
    public SceneObject[]? CurrentNumbers => m_CurrentNumbers ??= UsesSuperstitionNumbers(Locale.Current.Identifier) ? SuperstitionNumbers : Numbers;

    public static bool UsesSuperstitionNumbers(string? identifier)
    {
        // Only the first two characters count, and case matters: "ja-JP" and "zh" match, "JA" and
        // "j" do not.
        if (identifier == null || identifier.Length < 2) return false;
        var language = identifier.AsSpan(0, 2);
        return language.SequenceEqual("ja") || language.SequenceEqual("zh");
    }

    protected override void OnUpdate()
    {
        if (Elevator is not { } elevator) return;
        int at = elevator.AtFloor;
        // CurrentFloorIndex starts at 0, so while the car is first at floor 0 the signs stay as
        // the scene has them.
        if (at == CurrentFloorIndex) return;
        var numbers = CurrentNumbers;
        if (numbers != null) foreach (var n in numbers) if (n.Exists()) n.SetActive(false);
        if (IconBounceScales != null) foreach (var b in IconBounceScales) if (b.Exists()) b.SceneObject.SetActive(false);
        // An index past the end of the array leaves this display blank, but is still stored below,
        // so the change is handled once.
        if (numbers != null && at < numbers.Length && numbers[at].Exists()) numbers[at].SetActive(true);
        if (IconBounceScales != null && at < IconBounceScales.Length && IconBounceScales[at].Exists())
        {
            IconBounceScales[at].SceneObject.SetActive(true);
            IconBounceScales[at].ForceScale(new Vector3(0.1f));
        }
        CurrentFloorIndex = at;
        if (Audio_PassFloor.Exists()) Audio_PassFloor.Play();
    }
}
