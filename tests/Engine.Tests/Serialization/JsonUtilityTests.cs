/*
 * Pins down how JsonUtility writes and reads plain data objects and components. Options supplies
 * non-zero defaults, so the tests can tell a value that was read from one that was left alone;
 * they cover the exact text written, partial input, overwriting in place and the errors for bad
 * input.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Serialization;

public class JsonUtilityTests : WorldTest
{
    [SerializedData]
    public class Options
    {
        public int Level = 1;
        public string Title = "untitled";
        public float Speed = 2.5f;
        public Vector2 Size = new(1, 1);
        public List<Leaf> Leaves = new();
        public Mood Mood = Mood.Happy;
        /// <summary>
        /// Marked, so it is written although private; the Secret property itself is not.
        /// </summary>
        [Serialized] bool m_Secret = true;
        public bool Secret => m_Secret;
    }

    [Fact]
    public void Writes_fields_by_their_exact_names_compact_or_indented()
    {
        var o = new Options { Level = 3, Leaves = { new Leaf { Label = "a", Numbers = new[] { 1 } } } };

        // Fields come out in declaration order, the enum as its number and an unset reference as
        // null.
        Assert.Equal(
            """{"Level":3,"Title":"untitled","Speed":2.5,"Size":{"x":1,"y":1},"Leaves":[{"Label":"a","Numbers":[1],"Target":null}],"Mood":7,"m_Secret":true}""",
            JsonUtility.ToJson(o));
        var indented = JsonUtility.ToJson(o, indented: true);
        Assert.Contains("\n  \"Level\": 3,", indented.ReplaceLineEndings("\n"));
        Assert.Equal(JsonUtility.ToJson(o), JsonUtility.ToJson(JsonUtility.FromJson<Options>(indented)));
    }

    [Fact]
    public void Reading_keeps_defaults_for_missing_keys_and_ignores_unknown_ones()
    {
        // Missing keys keep their defaults only at the top level: Size starts as (1, 1), yet a
        // lone "y" gives (0, 4). The trailing comma is accepted.
        var o = JsonUtility.FromJson<Options>("""{ "Title": "hello", "Unknown": [1, {"x": 2}], "Size": {"y": 4}, "m_Secret": false, }""");

        Assert.Equal((1, "hello", 2.5f, Mood.Happy, false), (o.Level, o.Title, o.Speed, o.Mood, o.Secret));
        Assert.Equal(new Vector2(0, 4), o.Size);
        Assert.Empty(o.Leaves);
    }

    [Fact]
    public void Overwrite_applies_values_to_an_existing_component()
    {
        var k = new SceneObject("k").AddComponent<AllKinds>();
        k.I = 9;
        JsonUtility.FromJsonOverwrite("""{"Text":"set","Mood":"Grumpy"}""", k);
        Assert.Equal((9, "set", Mood.Grumpy), (k.I, k.Text, k.Mood));
    }

    [Theory]
    [InlineData("{ broken", "JSON parse error")]
    [InlineData("""{"Level":"three"}""", "Field 'Level'")]
    [InlineData("[1,2]", "Expected a JSON object")]
    public void Bad_json_throws_an_argument_exception_naming_the_problem(string json, string expected)
    {
        var ex = Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Options>(json));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Only_objects_of_fields_are_written()
    {
        // An array and a number have no fields to write.
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(new[] { 1, 2 }));
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(5));
    }
}
