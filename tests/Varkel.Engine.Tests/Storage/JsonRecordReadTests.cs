/*
 * Checks JsonRecord.FromJson, which fills the fields of a record type from JSON text; the record
 * types come from SampleRecords. The first tests cover what a record holds when keys are missing,
 * unknown or meant for private fields. Then come round trips through ToJson, reading under other
 * cultures, and the three kinds of refusal: a wrong value in a field, text that is not JSON, and a
 * top level that is not an object. Each refusal is a JsonRecordException whose FieldPath tells
 * where the fault lies, or is empty when no field is to blame.
 */
using System.Numerics;
using System.Text.Json;
using Varkel.Engine.Storage;
using static Varkel.Engine.Tests.Storage.SampleRecords;

namespace Varkel.Engine.Tests.Storage;

public sealed class JsonRecordReadTests
{
    /// <summary>
    /// A missing key overrides the field's initializer with zero. Strings, lists and nested records
    /// become empty instead of null, and the same holds inside nested records, so callers can use
    /// the result without null checks.
    /// </summary>
    [Fact]
    public void MissingKeysGiveZeroValuesNotTheInitializers()
    {
        var record = JsonRecord.FromJson<WithDefaults>("{}");

        Assert.Equal(0, record.lives);
        Assert.Equal(0L, record.ticks);
        // Compared as bits because -0.0 equals 0.0 in an ordinary comparison.
        Assert.Equal(0, BitConverter.SingleToInt32Bits(record.volume));
        Assert.Equal(0L, BitConverter.DoubleToInt64Bits(record.scale));
        Assert.False(record.lightOn);
        Assert.Equal("", record.name);
        Assert.Equal(Mood.Calm, record.mood);
        Assert.Equal(Vector2.Zero, record.spawn);
        Assert.Equal(Vector3.Zero, record.camera);
        Assert.NotNull(record.keys);
        Assert.Empty(record.keys);
        Assert.NotNull(record.codes);
        Assert.Empty(record.codes);
        Assert.NotNull(record.held);
        Assert.Equal("", record.held.name);
        Assert.Equal(0, record.held.count);
        Assert.Equal(0, record.cell.x);
        Assert.Equal("", record.cell.label);
        Assert.NotNull(record.cell.marks);
        Assert.Empty(record.cell.marks);
        Assert.NotNull(record.bag);
        Assert.Empty(record.bag);
    }

    [Fact]
    public void PresentKeysAreReadAndTheRestAreZero()
    {
        // Each nested value carries only some of its keys, so the zero rule is tested inside a
        // list element, a nested record and a cell as well as at the top.
        var record = JsonRecord.FromJson<WithDefaults>("""{"lives":2,"bag":[{"count":5}],"held":{"name":"lamp"},"cell":{"x":1}}""");

        Assert.Equal(2, record.lives);
        Assert.False(record.lightOn);
        Assert.Equal("", record.name);
        var item = Assert.Single(record.bag);
        Assert.Equal("", item.name);
        Assert.Equal(5, item.count);
        Assert.Equal("lamp", record.held.name);
        Assert.Equal(0, record.held.count);
        Assert.Equal(1, record.cell.x);
        Assert.Equal("", record.cell.label);
        Assert.Empty(record.cell.marks);
        Assert.Empty(record.keys);
    }

    [Fact]
    public void MissingVectorComponentsAreZero()
    {
        // Vectors follow the record rules: a missing component is zero, and the unknown "w" is
        // ignored.
        var record = JsonRecord.FromJson<Vectors>("""{"at":{"y":2},"look":{"z":-1,"w":9}}""");

        Assert.Equal(new Vector2(0f, 2f), record.at);
        Assert.Equal(new Vector3(0f, 0f, -1f), record.look);
    }

    [Fact]
    public void StructRecordReadsWithZeroedMissingFields()
    {
        var point = JsonRecord.FromJson<Point>("""{"y":4}""");

        Assert.Equal(0, point.x);
        Assert.Equal(4, point.y);
        // A default struct would hold null here, so the reader has to fill in the empty string
        // itself.
        Assert.Equal("", point.tag);
    }

    [Fact]
    public void UnknownKeysAreIgnored()
    {
        // Key names are case-sensitive: "ALPHA" comes after "alpha" and would overwrite 6 with 99
        // if they matched. Unknown values are skipped whole, nested data and nulls included,
        // although null is refused in a known field.
        var record = JsonRecord.FromJson<Ordered>(
            """{"zeta":5,"future":{"deep":[1,"two",{"x":null}]},"alpha":6,"ALPHA":99,"mid":7,"gone":null}""");

        Assert.Equal((5, 6, 7), (record.zeta, record.alpha, record.mid));
    }

    [Fact]
    public void PrivateSavedFieldsAreReadAndOthersAreLeftZero()
    {
        var record = JsonRecord.FromJson<Hidden>(
            """{"shown":1,"kept":2,"ignored":3,"skipped":4,"Auto":5,"NotSaved":6}""");

        Assert.Equal(1, record.shown);
        // GetPrivate returns the two private fields as a pair: "kept" took its 2, while "ignored"
        // stayed 0 although its key was present.
        Assert.Equal((2, 0), record.GetPrivate());
        Assert.Equal(0, record.skipped);
        Assert.Equal(5, record.Auto);
        Assert.Equal(0, record.NotSaved);
    }

    /// <summary>
    /// Reflection on a derived type does not list the private fields of its base, so such a field
    /// is easily lost without any error; here the 8 must arrive beside the two open fields.
    /// </summary>
    [Fact]
    public void PrivateBaseFieldIsRead()
    {
        var record = JsonRecord.FromJson<PrivateDerived>("""{"secret":8,"open":1,"extra":2}""");

        Assert.Equal((8, 1, 2), (record.GetSecret(), record.open, record.extra));
    }

    [Fact]
    public void EveryKindRoundTrips()
    {
        var record = new Everything
        {
            i = int.MinValue,
            l = long.MaxValue,
            f = 0.1f,
            d = -0.0,
            b = true,
            s = "Attic",
            mood = Mood.Uneasy,
            door = Door.Shut,
            v2 = new Vector2(3f, 4f),
            v3 = new Vector3(-1f, 0.5f, 8f),
            item = new Item { name = "lamp", count = int.MaxValue },
            cell = new Cell { x = 2, label = "c", marks = new() { 3, 4 } },
            ints = new() { 1, 2 },
            intArray = new[] { -1 },
            strings = new() { "x", "" },
            items = new() { new Item { name = "a", count = 1 }, new Item { name = "b", count = 2 } },
            itemArray = new[] { new Item { name = "c", count = 3 } },
            path = new() { new Vector2(1f, 1f), new Vector2(2f, 2f) },
            moods = new() { Mood.Terrified },
            grid = new() { new() { 1 }, new() { 2, 3 } },
            floats = new[] { float.MaxValue },
        };
        string json = JsonRecord.ToJson(record);

        var back = JsonRecord.FromJson<Everything>(json);

        // Comparing the texts covers all the written fields at once, but a value dropped in
        // writing would be missing from both, so the assertions below check chosen fields against
        // the values set above.
        Assert.Equal(json, JsonRecord.ToJson(back));
        Assert.Equal(int.MinValue, back.i);
        Assert.Equal(long.MaxValue, back.l);
        // Only the bits can show that the minus sign of -0.0 survived both directions.
        Assert.Equal(BitConverter.DoubleToInt64Bits(-0.0), BitConverter.DoubleToInt64Bits(back.d));
        Assert.Equal(Mood.Uneasy, back.mood);
        Assert.Equal(Door.Shut, back.door);
        Assert.Equal(new Vector3(-1f, 0.5f, 8f), back.v3);
        Assert.Equal(new[] { 3, 4 }, back.cell.marks);
        Assert.Equal(new[] { "b" }, back.items.Skip(1).Select(x => x.name));
        Assert.Equal(new[] { 2, 3 }, back.grid[1]);
        Assert.Equal(float.MaxValue, back.floats[0]);
    }

    [Fact]
    public void RecordsMayHoldListsOfTheirOwnType()
    {
        var tree = new Tree
        {
            name = "house",
            children = new() { new Tree { name = "cellar" }, new Tree { name = "attic", children = new() { new Tree { name = "chest" } } } },
        };

        string json = JsonRecord.ToJson(tree);
        var back = JsonRecord.FromJson<Tree>(json);

        // The exact text also fixes the field order and shows that a leaf writes an empty children
        // list instead of leaving it out.
        Assert.Equal("""{"name":"house","children":[{"name":"cellar","children":[]},{"name":"attic","children":[{"name":"chest","children":[]}]}]}""", json);
        Assert.Equal("chest", back.children[1].children[0].name);
        Assert.Empty(back.children[0].children);
    }

    [Fact]
    public void ReadingIsCultureFree()
    {
        foreach (string culture in Cultures.Unfriendly)
        {
            Cultures.Run(culture, () =>
            {
                // The minus sign, decimal point and exponent sign are the parts a culture can
                // change. In the "odd" culture the minus is another character and the plus is
                // doubled, so this reads correctly only with invariant rules.
                var record = JsonRecord.FromJson<Everything>("""{"f":-1.5,"d":2.25E+3,"i":-7,"l":-8}""");
                Assert.Equal((-1.5f, 2250.0, -7, -8L), (record.f, record.d, record.i, record.l));
            });
        }
    }

    /// <summary>
    /// Paths join members with dots and count list items from zero, as in "items[1].count". Numbers
    /// must fit their field: 2147483648 is one above the int limit, 1e39 is too large for a float,
    /// and 1e3 is refused for a long despite being whole. Quoted numbers are refused, but in the
    /// floats row "Infinity" passes, since the error names index 2 and not 1. A null is refused
    /// where a missing key would be accepted, and so is half of a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("""{"i":"3"}""", "i")]
    [InlineData("""{"i":1.5}""", "i")]
    [InlineData("""{"i":2147483648}""", "i")]
    [InlineData("""{"i":null}""", "i")]
    [InlineData("""{"l":1e3}""", "l")]
    [InlineData("""{"l":9223372036854775808}""", "l")]
    [InlineData("""{"f":"fast"}""", "f")]
    [InlineData("""{"f":"nan"}""", "f")]
    [InlineData("""{"f":"1.5"}""", "f")]
    [InlineData("""{"f":1e39}""", "f")]
    [InlineData("""{"f":[]}""", "f")]
    [InlineData("""{"d":1e400}""", "d")]
    [InlineData("""{"d":true}""", "d")]
    [InlineData("""{"b":1}""", "b")]
    [InlineData("""{"b":"true"}""", "b")]
    [InlineData("""{"s":5}""", "s")]
    [InlineData("""{"s":null}""", "s")]
    [InlineData("""{"mood":"Calm"}""", "mood")]
    [InlineData("""{"mood":0.5}""", "mood")]
    [InlineData("""{"door":300}""", "door")]
    [InlineData("""{"door":-1}""", "door")]
    [InlineData("""{"v2":[1,2]}""", "v2")]
    [InlineData("""{"v2":{"x":"a"}}""", "v2.x")]
    [InlineData("""{"v3":{"x":1,"z":true}}""", "v3.z")]
    [InlineData("""{"item":5}""", "item")]
    [InlineData("""{"item":null}""", "item")]
    [InlineData("""{"item":{"count":"x"}}""", "item.count")]
    [InlineData("""{"cell":{"marks":[1,"2"]}}""", "cell.marks[1]")]
    [InlineData("""{"ints":{}}""", "ints")]
    [InlineData("""{"ints":null}""", "ints")]
    [InlineData("""{"ints":[1,null]}""", "ints[1]")]
    [InlineData("""{"intArray":[true]}""", "intArray[0]")]
    [InlineData("""{"strings":[1]}""", "strings[0]")]
    [InlineData("""{"items":[{"count":1},{"count":"x"}]}""", "items[1].count")]
    [InlineData("""{"itemArray":[{},[]]}""", "itemArray[1]")]
    [InlineData("""{"grid":[[1],[2,"x"]]}""", "grid[1][1]")]
    [InlineData("""{"path":[{"x":1},{"y":"q"}]}""", "path[1].y")]
    [InlineData("""{"moods":[1,"Calm"]}""", "moods[1]")]
    [InlineData("""{"floats":[1,"Infinity","inf"]}""", "floats[2]")]
    [InlineData("""{"items":[{"count":1},null]}""", "items[1]")]
    [InlineData("""{"itemArray":[null]}""", "itemArray[0]")]
    [InlineData("""{"grid":[[1],null]}""", "grid[1]")]
    [InlineData("""{"strings":["a",null]}""", "strings[1]")]
    [InlineData("""{"cell":{"marks":null}}""", "cell.marks")]
    [InlineData("""{"items":[{"name":null}]}""", "items[0].name")]
    [InlineData("""{"s":"half a pair \uD800"}""", "s")]
    [InlineData("""{"strings":["\uDC00"]}""", "strings[0]")]
    public void WrongValueTypeNamesTheFieldPath(string json, string path)
    {
        var error = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Everything>(json));

        Assert.Equal(path, error.FieldPath);
        Assert.Contains("'" + path + "'", error.Message);
    }

    /// <summary>
    /// Parsing is strict: trailing commas, comments, single quotes, a bare NaN and a second value
    /// after the first are all refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("""{"i":1,}""")]
    [InlineData("{'i':1}")]
    [InlineData("""{"i":1} {"i":2}""")]
    [InlineData("// note\n{}")]
    [InlineData("""{"i":NaN}""")]
    public void TextThatIsNotJsonIsRefused(string json)
    {
        var error = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Everything>(json));

        // The text fails as a whole, so there is no field to name.
        Assert.Equal("", error.FieldPath);
        // The parser throws a type derived from JsonException, so a check for the exact type would
        // fail.
        Assert.IsAssignableFrom<JsonException>(error.InnerException);
        Assert.Contains("not valid JSON", error.Message);
    }

    /// <summary>
    /// These texts are valid JSON, so they get a different message from broken text, and a caller
    /// can tell the two apart. A bare null is refused too and does not give a null record.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("3")]
    [InlineData("null")]
    [InlineData("\"save\"")]
    public void TopLevelMustBeAnObject(string json)
    {
        var error = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Everything>(json));

        Assert.Equal("", error.FieldPath);
        Assert.StartsWith("The save data should be an object", error.Message);
    }

    /// <summary>
    /// Each Tree adds an object and a children array, so 100 levels nest 200 deep. The default
    /// depth limit of System.Text.Json is 64, so both writing and reading have to allow more than
    /// that.
    /// </summary>
    [Fact]
    public void DeepNestingThatCanBeWrittenCanBeRead()
    {
        var root = new Tree { name = "0" };
        var node = root;
        for (int i = 1; i < 100; i++)
        {
            var child = new Tree { name = i.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            node.children.Add(child);
            node = child;
        }

        var back = JsonRecord.FromJson<Tree>(JsonRecord.ToJson(root));

        // Starts at 1 for the root and follows the first child down to the leaf; with the 99 nodes
        // added above that makes 100.
        int depth = 1;
        for (var t = back; t.children.Count > 0; t = t.children[0])
            depth++;
        Assert.Equal(100, depth);
    }
}
