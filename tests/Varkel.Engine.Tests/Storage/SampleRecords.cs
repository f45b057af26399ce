/*
 * Supplies the record shapes that the storage tests save and load, covering field order,
 * inheritance, private and skipped fields, nesting, self-reference and types such as a dictionary
 * or a decimal. They hold data and hardly any logic; test classes import them with a static using
 * and hand them to JsonRecord. Field names, their order and their starting values can show up in
 * expected JSON, such as {"name":"","count":1} for an Item, so a change here can break a test
 * elsewhere.
 */
using System.Numerics;
using Varkel.Engine.Storage;

namespace Varkel.Engine.Tests.Storage;

/// <summary>Save records shaped like the game's, used by the JSON tests.</summary>
public static class SampleRecords
{
    public enum Mood
    {
        Calm = 0,
        Uneasy = 1,
        Terrified = 2,
    }

    /// <summary>
    /// No member stands for 0, so a fresh Everything holds a door value without a name. 200 fits a
    /// byte but not a signed one.
    /// </summary>
    public enum Door : byte
    {
        Shut = 1,
        Open = 200,
    }

    /// <summary>
    /// Declared order differs from alphabetical order, so the two can be told apart in the output.
    /// </summary>
    public class Ordered
    {
        public int zeta = 1;
        public int alpha = 2;
        public int mid = 3;
    }

    public class BaseStage
    {
        public int stage;
        public string title = "";
    }

    public class MidStage : BaseStage
    {
        public bool cleared;
    }

    public class LeafStage : MidStage
    {
        public float bestTime;
        public int deaths;
    }

    /// <summary>A private saved field in a base class comes before the derived public ones.</summary>
    public class PrivateBase
    {
        /// <summary>
        /// Private, so a test can reach it only through SetSecret and GetSecret.
        /// </summary>
        [SaveField]
        private int secret;

        public int open;

        public void SetSecret(int value) => secret = value;

        public int GetSecret() => secret;
    }

    public class PrivateDerived : PrivateBase
    {
        public int extra;
    }

    public class Floats
    {
        public float f;
        public double d;
    }

    public class Vectors
    {
        public Vector2 at;
        public Vector3 look;
    }

    public class Item
    {
        public string name = "";
        public int count;
    }

    /// <summary>
    /// A struct without initializers: default(Cell), as in Everything.cell, has a null label and
    /// null marks although neither is declared nullable.
    /// </summary>
    public struct Cell
    {
        public int x;
        public string label;
        public List<int> marks;
    }

    public class Everything
    {
        public int i;
        public long l;
        public float f;
        public double d;
        public bool b;
        public string s = "";
        public Mood mood;
        public Door door;
        public Vector2 v2;
        public Vector3 v3;
        public Item item = new();
        public Cell cell;
        public List<int> ints = new();
        public int[] intArray = Array.Empty<int>();
        public List<string> strings = new();
        public List<Item> items = new();
        public Item[] itemArray = Array.Empty<Item>();
        public List<Vector2> path = new();
        public List<Mood> moods = new();
        public List<List<int>> grid = new();
        public float[] floats = Array.Empty<float>();
    }

    /// <summary>Every field has an initializer that a missing key must not bring back.</summary>
    public class WithDefaults
    {
        public int lives = 3;
        public long ticks = 9;
        public float volume = 0.8f;
        public double scale = 1.5;
        public bool lightOn = true;
        public string name = "Lantern";
        public Mood mood = Mood.Uneasy;
        public Vector2 spawn = new(5f, 6f);
        public Vector3 camera = new(1f, 2f, 3f);
        public List<int> keys = new() { 1, 2 };
        public int[] codes = { 4 };
        public Item held = new() { name = "knife", count = 1 };
        public Cell cell = new() { x = 7, label = "hall", marks = new() { 1 } };
        public List<Item> bag = new() { new Item { name = "match", count = 3 } };

        public WithDefaults()
        {
            // Runs after the field initializers, so a constructed object starts with 4 lives and
            // the 3 is not seen from outside.
            lives = 4;
        }
    }

    public class Hidden
    {
        public int shown;

        [SaveField]
        private int kept;

        private int ignored;

        [NonSerialized]
        public int skipped;

        /// <summary>
        /// The field target puts the attribute on the backing field the compiler makes for Auto.
        /// NotSaved has the same shape without it.
        /// </summary>
        [field: SaveField]
        public int Auto { get; set; }

        public int NotSaved { get; set; }

        public void SetPrivate(int keptValue, int ignoredValue)
        {
            kept = keptValue;
            ignored = ignoredValue;
        }

        public (int Kept, int Ignored) GetPrivate() => (kept, ignored);
    }

    public struct Point
    {
        public int x;
        public int y;
        public string tag;
    }

    public class Tree
    {
        public string name = "";
        public List<Tree> children = new();
    }

    public class HoldsItself
    {
        public int depth;
        public HoldsItself? next;
    }

    /// <summary>
    /// The cycle lies in the types, not in a new object: LoopA makes a LoopB, whose a starts null,
    /// so construction ends there.
    /// </summary>
    public class LoopA
    {
        public LoopB b = new();
    }

    public class LoopB
    {
        public LoopA? a;
    }

    public class WithDictionary
    {
        public Dictionary<string, int> flags = new();
    }

    public class WithDecimal
    {
        public decimal money;
    }

    public class WithObject
    {
        public object? anything;
    }

    public class HidesBaseField : BaseStage
    {
        /// <summary>
        /// An instance carries two int fields called stage; the inherited one is reached through a
        /// BaseStage reference.
        /// </summary>
        public new int stage;
    }
}
