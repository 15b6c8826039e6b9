/*
 * Supplies the sample types that serialization tests store, copy and read back: components, nested
 * data, an asset and implementers of an interface. AllKinds.Fill gives fields values unlike their
 * defaults, so one that is lost in a round trip shows up as its default. Other types watch the
 * process itself: Probe logs its hooks to a static list, Settings counts its load calls, and
 * Packed turns a dictionary into lists and back through the serialization hooks.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Serialization;

/// <summary>
/// The values have gaps and 200 does not fit a signed byte, so neither the member's position nor a
/// signed conversion can stand in for the value.
/// </summary>
public enum Mood : byte { Calm, Happy = 7, Grumpy = 200 }

/// <summary>
/// Right is bit 40, which would be lost if the value passed through a 32-bit integer.
/// </summary>
[Flags]
public enum Sides : long { None = 0, Left = 1, Right = 1L << 40 }

[SerializedData]
public class Leaf
{
    public string Label = "leaf";
    public int[] Numbers = { 1, 2 };
    /// <summary>
    /// A component reference inside nested data, so reference handling has to reach below the
    /// component's own fields.
    /// </summary>
    public Component? Target;
}

[SerializedData]
public struct Span2
{
    public float From;
    public float To;
    /// <summary>
    /// Private but marked for storing; Steps only gives tests access to it.
    /// </summary>
    [Serialized] int m_Steps;

    public int Steps { readonly get => m_Steps; set => m_Steps = value; }
}

[SerializedData]
public class Branch
{
    public Leaf Main = new();
    public List<Leaf> Leaves = new();
    public Span2 Range;
    /// <summary>
    /// Left null by default: creating a Branch here would make each one construct another without
    /// end.
    /// </summary>
    public Branch? Next;
}

/// <summary>One field of every kind the serializer stores, plus fields it must leave alone.</summary>
public class AllKinds : Behaviour
{
    public bool Flag;
    public byte B;
    public sbyte SB;
    public short S;
    public ushort US;
    public int I;
    public uint UI;
    public long L;
    public ulong UL;
    public float F;
    public double D;
    public char Ch;
    public string? Text = "default";
    /// <summary>
    /// Starts non-null while Fill sets it to null, so a stored null must replace the default and
    /// not be skipped.
    /// </summary>
    public string? NullText = "not null";
    public Mood Mood;
    public Sides Sides;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Q = Quaternion.Identity;
    public Matrix4x4 M = Matrix4x4.Identity;
    public Color C;
    public Color32 C32;
    public Rect R;
    public Bounds Box;
    public Ray Ray;
    public Keyframe Key;
    public AnimationCurve? Curve;
    public ColorGradient? Gradient;
    public byte[]? Blob;
    public int[]? Ints;
    public List<string>? Names;
    public Vector3[]? Points;
    public List<Mood>? Moods;
    public Branch Tree = new();
    public Span2 Window;
    public SceneObject? Other;
    public List<Component>? Refs;
    public TextAsset? Asset;

    [Serialized] float m_Hidden = 1f;
    /// <summary>
    /// The attribute is aimed at the property's backing field, since the property itself holds no
    /// data.
    /// </summary>
    [field: Serialized] public int AutoBacked { get; set; }

    /// <summary>
    /// From here on come the fields that must be left alone. Fill sets Runtime to 99 and NotMarked
    /// to 77, so a value carried over by mistake differs from the defaults 5 and 3.
    /// </summary>
    [NonSerialized] public int Runtime = 5;
    int m_NotMarked = 3;
    public readonly int ReadOnlyValue = 9;
    public Dictionary<string, int> Unsupported = new();
    public int[][]? Jagged;

    public float Hidden { get => m_Hidden; set => m_Hidden = value; }
    public int NotMarked { get => m_NotMarked; set => m_NotMarked = value; }

    /// <summary>
    /// Changes the given instance and returns the same one, so the call can be chained onto its
    /// creation.
    /// </summary>
    public static AllKinds Fill(AllKinds k)
    {
        k.Flag = true; k.B = 250; k.SB = -100; k.S = -30000; k.US = 60000; k.I = int.MinValue; k.UI = uint.MaxValue;
        // ulong.MaxValue cannot be held exactly by a double, and 1/3 needs all its digits to read
        // back equal.
        k.L = long.MinValue; k.UL = ulong.MaxValue; k.F = 0.1f; k.D = 1.0 / 3.0; k.Ch = 'ß';
        // The text mixes a non-ASCII letter, quotes and a line break, which JSON must escape or
        // encode correctly.
        k.Text = "héllo \"quoted\"\n"; k.NullText = null; k.Mood = Mood.Grumpy; k.Sides = Sides.Left | Sides.Right;
        // NaN and infinity have no JSON number form. NaN also differs from itself under ==, so a
        // comparison of V3 has to use Equals.
        k.V2 = new Vector2(1, -2); k.V3 = new Vector3(1.5f, float.NaN, float.PositiveInfinity); k.V4 = new Vector4(1, 2, 3, 4);
        k.Q = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        k.M = Matrix4x4.CreateTranslation(1, 2, 3) * Matrix4x4.CreateRotationZ(0.5f);
        k.C = new Color(0.25f, 0.5f, 0.75f, 0.125f); k.C32 = new Color32(1, 2, 3, 255); k.R = new Rect(1, 2, 3, 4);
        k.Box = new Bounds(new Vector3(1, 2, 3), new Vector3(4, 6, 8)); k.Ray = new Ray(Vector3.Zero, Vector3.UnitY);
        k.Key = new Keyframe(1, 2, 3, 4, 0.5f, 0.25f);
        k.Curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 5, 2, 2)) { PostWrapMode = CurveWrapMode.Loop };
        k.Gradient = new ColorGradient { Mode = GradientMode.Fixed };
        k.Gradient.SetKeys(new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 0.5f) }, new[] { new GradientAlphaKey(0.5f, 0.2f) });
        k.Blob = new byte[] { 0, 1, 255 }; k.Ints = new[] { 3, 1, 2 }; k.Names = new List<string> { "a", "", "c" };
        k.Points = new[] { Vector3.One, -Vector3.UnitZ }; k.Moods = new List<Mood> { Mood.Happy, Mood.Calm };
        // "first" keeps the default Numbers of 1 and 2, while "second" has an empty array that
        // must come back empty and not as that default.
        k.Tree = new Branch
        {
            Main = new Leaf { Label = "main", Numbers = new[] { 9 } },
            Leaves = { new Leaf { Label = "first" }, new Leaf { Label = "second", Numbers = Array.Empty<int>() } },
            Range = new Span2 { From = 1, To = 2, Steps = 3 },
            Next = new Branch { Main = new Leaf { Label = "deeper" } },
        };
        k.Window = new Span2 { From = -1, To = 1, Steps = 10 };
        k.Hidden = 42f; k.AutoBacked = 17;
        k.Runtime = 99; k.NotMarked = 77; k.Unsupported["x"] = 1;
        return k;
    }
}

/// <summary>Holds references to check remapping.</summary>
public class Linker : Behaviour
{
    public Linker? Sibling;
    public SceneObject? Child;
    public Transform? Outside;
    public List<Linker> Others = new();
    public Component[] Mixed = Array.Empty<Component>();
    public TextAsset? Text;
    public Leaf Data = new();
}

/// <summary>Reads a reference when created, to prove the copy is wired before hooks run.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Static, so it is shared by all instances and keeps entries from earlier tests until it is
    /// cleared.
    /// </summary>
    public static readonly List<string> Seen = new();
    public Probe? Partner;
    public int Value;
    public int RuntimeOnly;

    /// <summary>
    /// Reads through Partner during creation: a reference not yet set logs "none", and a partner
    /// whose fields are not yet restored logs 0 instead of its value.
    /// </summary>
    protected override void OnCreate() => Seen.Add($"{SceneObject.Name}.Create partner={(Partner == null ? "none" : Partner.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
    protected override void OnEnable() => Seen.Add($"{SceneObject.Name}.Enable");
}

public class Settings : OptionAsset
{
    public int Level = 1;
    public string Title = "untitled";
    public List<Leaf> Leaves = new();
    public TextAsset? Notes;
    public int LoadedCalls;

    protected override void OnLoaded() => LoadedCalls++;
}

public class Packed : Behaviour, ISerializationHooks
{
    public readonly Dictionary<string, int> Scores = new();
    [Serialized] List<string> m_Keys = new();
    [Serialized] List<int> m_Values = new();

    public void OnBeforeSerialize()
    {
        // Ordinal sorting makes the stored order independent of insertion order and culture. The
        // values are then looked up key by key, so equal indexes belong together: b = 2, a = 1 is
        // stored as a, b and 1, 2.
        m_Keys = Scores.Keys.Order(StringComparer.Ordinal).ToList();
        m_Values = m_Keys.Select(k => Scores[k]).ToList();
    }

    public void OnAfterDeserialize()
    {
        // Emptied first so that entries absent from the stored lists do not survive a read over a
        // live object. The refill expects a value for each key; a shorter value list would throw.
        Scores.Clear();
        for (int i = 0; i < m_Keys.Count; i++) Scores[m_Keys[i]] = m_Values[i];
    }
}

/// <summary>A contract components fulfil; fields typed by it hold such components.</summary>
public interface IRinger
{
    int Rings { get; }
}

public class Bell : Behaviour, IRinger
{
    public int Loudness = 3;
    /// <summary>
    /// Derived from the stored Loudness, so reading it through an IRinger reference shows whether
    /// the right bell was found with its data.
    /// </summary>
    public int Rings => Loudness;
}

public class BellPuller : Behaviour
{
    public IRinger? Inside;
    public IRinger? Outside;
    public List<IRinger?> Many = new();
    public IRinger? NotAComponent;
    public IDisposable? RuntimeContract; // the runtime's own interfaces are not stored
}

/// <summary>
/// Fulfils the contract without being a component, so it can fill an IRinger field with something
/// that is no component reference.
/// </summary>
public sealed class PlainRinger : IRinger
{
    public int Rings => 1;
}
