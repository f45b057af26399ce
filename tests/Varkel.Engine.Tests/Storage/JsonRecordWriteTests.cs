/*
 * Pins down the JSON text that JsonRecord.ToJson produces and checks that FromJson gets the same
 * values back. Some tests compare the exact text, so key order, spacing and number format are part
 * of the contract; others parse it with JsonDocument as an independent reader. Number tests run
 * inside Cultures.Run, because a culture with a decimal comma would otherwise leak into the
 * output. The last tests cover what is refused: a null root record and types the format cannot
 * hold.
 */
using System.Numerics;
using System.Text.Json;
using Varkel.Engine.Storage;
using static Varkel.Engine.Tests.Storage.SampleRecords;

namespace Varkel.Engine.Tests.Storage;

public sealed class JsonRecordWriteTests
{
    /// <summary>
    /// Pairs a type with the text of a default instance. Fields of the base class come first, then
    /// those of each derived class in declaration order: LeafStage gives stage and title, then
    /// cleared, then bestTime and deaths. Ordered shows that keys are not sorted by name.
    /// </summary>
    public static TheoryData<Type, string> KeyOrderCases => new()
    {
        { typeof(Ordered), """{"zeta":1,"alpha":2,"mid":3}""" },
        { typeof(BaseStage), """{"stage":0,"title":""}""" },
        { typeof(MidStage), """{"stage":0,"title":"","cleared":false}""" },
        { typeof(LeafStage), """{"stage":0,"title":"","cleared":false,"bestTime":0,"deaths":0}""" },
        { typeof(PrivateDerived), """{"secret":0,"open":0,"extra":0}""" },
        { typeof(Hidden), """{"shown":0,"kept":0,"Auto":0}""" },
    };

    [Theory]
    [MemberData(nameof(KeyOrderCases))]
    public void KeysFollowDeclarationOrderBaseClassFirst(Type type, string expected)
    {
        // The type is known only at run time here, so the instance comes from Activator, which
        // needs a parameterless constructor, and the type is passed to ToJson explicitly.
        object record = Activator.CreateInstance(type)!;

        Assert.Equal(expected, JsonRecord.ToJson(record, type));
    }

    /// <summary>
    /// Every member gets its own nonzero number, so the output shows which ones were picked: 1, 2
    /// and 5 are written, while 3, 4 and 6 must not appear.
    /// </summary>
    [Fact]
    public void PrivateSavedFieldsAreWrittenAndOthersAreNot()
    {
        var record = new Hidden { shown = 1, skipped = 4, Auto = 5, NotSaved = 6 };
        record.SetPrivate(keptValue: 2, ignoredValue: 3);

        Assert.Equal("""{"shown":1,"kept":2,"Auto":5}""", JsonRecord.ToJson(record));
    }

    [Fact]
    public void DeclaredTypeDecidesTheKeys()
    {
        // The variable is declared as BaseStage, so that is the type ToJson infers. The object is
        // a LeafStage, but its deaths value of 7 and its other derived fields are left out.
        BaseStage record = new LeafStage { stage = 2, title = "Cellar", deaths = 7 };

        Assert.Equal("""{"stage":2,"title":"Cellar"}""", JsonRecord.ToJson(record));
    }

    public static TheoryData<string> AllCultures => new() { "", "de-DE", "fr-FR", "odd" };

    /// <summary>
    /// Compares the whole text for one record that fills every field. Enums are written as their
    /// numbers (Terrified as 2, Open as 200), vectors as objects with x, y and z, and nested lists
    /// as nested arrays. The text must be the same under each culture; -1.25 written as -1,25 would
    /// break the JSON.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllCultures))]
    public void EveryKindIsWrittenCompactAndCultureFree(string culture)
    {
        var record = new Everything
        {
            i = -42,
            l = -9_000_000_000L,
            f = -1.25f,
            d = -1234.5,
            b = true,
            s = "Cellar",
            mood = Mood.Terrified,
            door = Door.Open,
            v2 = new Vector2(1.5f, -2f),
            v3 = new Vector3(0f, 0.5f, -0.25f),
            item = new Item { name = "key", count = 2 },
            cell = new Cell { x = -3, label = "hall", marks = new() { 9 } },
            ints = new() { 1, -2, 3 },
            intArray = new[] { 4, 5 },
            strings = new() { "a", "b" },
            items = new() { new Item { name = "match", count = 10 } },
            itemArray = new[] { new Item { name = "rope", count = 1 }, new Item() },
            path = new() { new Vector2(1f, 2f) },
            moods = new() { Mood.Calm, Mood.Uneasy },
            grid = new() { new() { 1, 2 }, new() },
            floats = new[] { 1000000f, 0.001f },
        };
        // Needs a starting value because the compiler does not count the assignment inside the
        // lambda below.
        string json = "";

        Cultures.Run(culture, () => json = JsonRecord.ToJson(record));

        Assert.Equal(
            Quoted("{'i':-42,'l':-9000000000,'f':-1.25,'d':-1234.5,'b':true,'s':'Cellar','mood':2,'door':200,"
                + "'v2':{'x':1.5,'y':-2},'v3':{'x':0,'y':0.5,'z':-0.25},'item':{'name':'key','count':2},"
                + "'cell':{'x':-3,'label':'hall','marks':[9]},'ints':[1,-2,3],'intArray':[4,5],'strings':['a','b'],"
                + "'items':[{'name':'match','count':10}],'itemArray':[{'name':'rope','count':1},{'name':'','count':0}],"
                + "'path':[{'x':1,'y':2}],'moods':[0,1],'grid':[[1,2],[]],'floats':[1000000,0.001]}"),
            json);
    }

    /// <summary>
    /// Null is never written as such: a string becomes "", a list or array becomes [], and an
    /// object becomes one with default fields. The same holds for elements, so a null inside items
    /// gives a default Item and a null inside grid gives an empty inner array.
    /// </summary>
    [Fact]
    public void NullsAreWrittenAsEmptyValues()
    {
        var record = new Everything
        {
            s = null!,
            item = null!,
            ints = null!,
            intArray = null!,
            strings = new() { null!, "x" },
            items = new() { null! },
            itemArray = null!,
            path = null!,
            moods = null!,
            grid = new() { null! },
            floats = null!,
        };

        string json = JsonRecord.ToJson(record);

        Assert.Equal(
            Quoted("{'i':0,'l':0,'f':0,'d':0,'b':false,'s':'','mood':0,'door':0,'v2':{'x':0,'y':0},'v3':{'x':0,'y':0,'z':0},"
                + "'item':{'name':'','count':0},'cell':{'x':0,'label':'','marks':[]},'ints':[],'intArray':[],'strings':['','x'],"
                + "'items':[{'name':'','count':0}],'itemArray':[],'path':[],'moods':[],'grid':[[]],'floats':[]}"),
            json);
    }

    /// <summary>
    /// Cases carry the bits of each float instead of the float, since -0 and 0 compare equal and
    /// would be hard to tell apart. The values include both ends of the range, subnormals such as
    /// 1e-40, and 16777216 (2 to the power 24), above which neighbouring floats are 2 apart.
    /// </summary>
    public static TheoryData<string, int> FloatCases()
    {
        float[] values =
        {
            float.MinValue, float.MaxValue, float.Epsilon, -float.Epsilon, 0.1f, -0.0f, 0f, 1f / 3f, -123.456f,
            16777216f, 16777218f, 1.17549435E-38f, 1e-40f, 3e38f, 2.5f, 1e7f, 1e-7f, 7.006492E-45f,
        };
        var cases = new TheoryData<string, int>();
        foreach (string culture in Cultures.Unfriendly)
        {
            foreach (float value in values)
                cases.Add(culture, BitConverter.SingleToInt32Bits(value));
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void FloatsRoundTripBitExactUnderAnyCulture(string culture, int bits)
    {
        float value = BitConverter.Int32BitsToSingle(bits);

        Cultures.Run(culture, () =>
        {
            // Widening a float to double is exact, so d must come back as precisely the widened
            // value. If d were written with the shorter float text, 0.1f would come back as the
            // double 0.1, which has different bits.
            string json = JsonRecord.ToJson(new Floats { f = value, d = value });

            using (var document = JsonDocument.Parse(json))
            {
                // A JSON reader that knows nothing of ours sees the same number.
                Assert.Equal(bits, BitConverter.SingleToInt32Bits(document.RootElement.GetProperty("f").GetSingle()));
                // Exactly two properties, so a stray extra key would be noticed.
                Assert.Equal(2, document.RootElement.EnumerateObject().Count());
            }
            var back = JsonRecord.FromJson<Floats>(json);
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(back.f));
            Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back.d));
        });
    }

    /// <summary>
    /// Doubles that are hard to print: 0.30000000000000004 needs all 17 digits, 1e-310 is
    /// subnormal, and -9007199254740993.0 lies beyond the range of exact integers, so the literal
    /// itself already rounds to -9007199254740992. Bits are passed for the same reason as in
    /// FloatCases.
    /// </summary>
    public static TheoryData<string, long> DoubleCases()
    {
        double[] values =
        {
            double.MinValue, double.MaxValue, double.Epsilon, 0.1, -0.0, 1.0 / 3.0, 0.30000000000000004, 1e-310,
            -9007199254740993.0, 123456789.123456789,
        };
        var cases = new TheoryData<string, long>();
        foreach (string culture in Cultures.Unfriendly)
        {
            foreach (double value in values)
                cases.Add(culture, BitConverter.DoubleToInt64Bits(value));
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(DoubleCases))]
    public void DoublesRoundTripBitExactUnderAnyCulture(string culture, long bits)
    {
        double value = BitConverter.Int64BitsToDouble(bits);

        Cultures.Run(culture, () =>
        {
            var back = JsonRecord.FromJson<Floats>(JsonRecord.ToJson(new Floats { d = value }));
            Assert.Equal(bits, BitConverter.DoubleToInt64Bits(back.d));
        });
    }

    /// <summary>
    /// Expects the fewest digits that still read back as the same float. A third becomes
    /// 0.33333334, and float.Epsilon, about 1.4E-45, becomes 1E-45 because no other float is
    /// nearer. A change in format would alter the files without breaking any round trip, so the
    /// text is checked directly.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(2.5f, "2.5")]
    [InlineData(100f, "100")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(-0.0f, "-0")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.MinValue, "-3.4028235E+38")]
    [InlineData(float.Epsilon, "1E-45")]
    public void FloatsUseTheShortestText(float value, string text)
    {
        string json = "";

        Cultures.Run("fr-FR", () => json = JsonRecord.ToJson(new Floats { f = value }));

        // The field d was not set, so its 0 is always the rest of the text.
        Assert.Equal("{\"f\":" + text + ",\"d\":0}", json);
    }

    /// <summary>
    /// JSON has no number literal for these values, so they are written as quoted names and the
    /// reader turns the names back into numbers.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void NonFiniteValuesAreWrittenAsStringsAndReadBack(float value, string name)
    {
        foreach (string culture in Cultures.Unfriendly)
        {
            Cultures.Run(culture, () =>
            {
                var record = new Floats { f = value, d = value };

                string json = JsonRecord.ToJson(record);

                Assert.Equal("{\"f\":\"" + name + "\",\"d\":\"" + name + "\"}", json);
                using (var document = JsonDocument.Parse(json))
                    Assert.Equal(JsonValueKind.String, document.RootElement.GetProperty("f").ValueKind);
                var back = JsonRecord.FromJson<Floats>(json);
                // Assert.Equal compares with Equals, for which NaN equals NaN; a check with ==
                // would fail for that case.
                Assert.Equal(value, back.f);
                Assert.Equal((double)value, back.d);
            });
        }
    }

    /// <summary>
    /// The quoted names must also be used inside vectors, arrays and lists of vectors, not just for
    /// plain float fields.
    /// </summary>
    [Fact]
    public void NonFiniteValuesInsideVectorsAndArraysStayValidJson()
    {
        var record = new Everything
        {
            v2 = new Vector2(float.NaN, float.PositiveInfinity),
            v3 = new Vector3(float.NegativeInfinity, 1f, float.NaN),
            floats = new[] { float.PositiveInfinity, 2f, float.NaN },
            path = new() { new Vector2(float.NegativeInfinity, 0f) },
        };

        string json = JsonRecord.ToJson(record);

        // Throws if the text is not JSON.
        JsonDocument.Parse(json).Dispose();
        var back = JsonRecord.FromJson<Everything>(json);
        Assert.True(float.IsNaN(back.v2.X));
        Assert.True(float.IsPositiveInfinity(back.v2.Y));
        Assert.True(float.IsNegativeInfinity(back.v3.X));
        Assert.True(float.IsNaN(back.v3.Z));
        Assert.Equal(new[] { float.PositiveInfinity, 2f, float.NaN }, back.floats);
        Assert.True(float.IsNegativeInfinity(back.path[0].X));
    }

    /// <summary>
    /// Covers quotes, backslashes, control characters that JSON requires to be escaped, and a
    /// candle emoji that takes two UTF-16 units. JsonDocument reads the text first, so an escaping
    /// mistake that our own reader happens to undo is still caught.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("quote \" and backslash \\")]
    [InlineData("line\nbreak\ttab\r")]
    [InlineData("control \u0001\u001f")]
    [InlineData("Dämmerung 霧 🕯")]
    [InlineData("<script>&'")]
    [InlineData("")]
    public void StringsRoundTripAndStayValidJson(string text)
    {
        string json = JsonRecord.ToJson(new Item { name = text, count = 1 });

        using (var document = JsonDocument.Parse(json))
            Assert.Equal(text, document.RootElement.GetProperty("name").GetString());
        Assert.Equal(text, JsonRecord.FromJson<Item>(json).name);
    }

    [Fact]
    public void AccentedTextStaysReadableInTheFile()
    {
        Assert.Equal("""{"name":"Dämmerung","count":0}""", JsonRecord.ToJson(new Item { name = "Dämmerung" }));
    }

    /// <summary>
    /// The writer only substitutes empty values in its output. Storing them back into the record
    /// would change live game data as a side effect of saving, so the same lists and the same nulls
    /// must still be there.
    /// </summary>
    [Fact]
    public void WritingEmptyValuesForNullsLeavesTheRecordAsItWas()
    {
        var items = new List<Item> { null!, new() { name = "a" } };
        var grid = new List<List<int>> { null!, new() { 1 } };
        var record = new Everything { items = items, grid = grid, item = null! };

        JsonRecord.ToJson(record);

        Assert.Same(items, record.items);
        Assert.Null(items[0]);
        Assert.Same(grid, record.grid);
        Assert.Null(grid[0]);
        Assert.Null(record.item);
    }

    [Fact]
    public void StructRecordsAreWritten()
    {
        Assert.Equal("""{"x":1,"y":-2,"tag":""}""", JsonRecord.ToJson(new Point { x = 1, y = -2 }));
    }

    /// <summary>
    /// A null root is an error, unlike a null inside a record, which is written as an empty value.
    /// The type argument is spelled out because null gives the compiler nothing to infer from.
    /// </summary>
    [Fact]
    public void NullRecordIsRejected()
    {
        Assert.Throws<ArgumentNullException>(() => JsonRecord.ToJson<Item>(null!));
    }

    /// <summary>
    /// The second value is text the exception message must contain. A bad field is named as
    /// Type.field so it can be found, a refused root type by its own name, and LoopA by the words
    /// "contains itself".
    /// </summary>
    public static TheoryData<Type, string> UnsupportedCases => new()
    {
        { typeof(HoldsItself), "HoldsItself" },
        { typeof(LoopA), "contains itself" },
        { typeof(WithDictionary), "WithDictionary.flags" },
        { typeof(WithDecimal), "WithDecimal.money" },
        { typeof(WithObject), "WithObject.anything" },
        { typeof(HidesBaseField), "HidesBaseField.stage" },
        { typeof(int), "System.Int32" },
        { typeof(List<Item>), "List" },
        { typeof(DateTime), "System.DateTime" },
    };

    [Theory]
    [MemberData(nameof(UnsupportedCases))]
    public void TypesTheFormatCannotHoldAreRefusedByName(Type type, string named)
    {
        // Writing and reading must both refuse the type. The text "{}" holds no key that could be
        // wrong, so the refusal on reading has to come from inspecting the type.
        var onWrite = Assert.Throws<NotSupportedException>(() => JsonRecord.ToJson(RuntimeObject(type), type));
        var onRead = Assert.Throws<NotSupportedException>(() => JsonRecord.FromJson("{}", type));

        Assert.Contains(named, onWrite.Message);
        Assert.Contains(named, onRead.Message);
    }

    /// <summary>Expected JSON written with ' for ", to keep long expectations readable.</summary>
    private static string Quoted(string text) => text.Replace('\'', '"');

    /// <summary>
    /// Creates the object without running its constructor or field initializers, so no
    /// parameterless constructor is needed and a type that creates itself cannot recurse. An int is
    /// simply a boxed 0.
    /// </summary>
    private static object RuntimeObject(Type type) =>
        type == typeof(int) ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
}
