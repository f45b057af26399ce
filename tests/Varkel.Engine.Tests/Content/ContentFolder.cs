/*
 * Gives content tests a folder on disk in the temp directory, and the component and asset types
 * that their level data names. The constructor writes build.json, the chained write methods add
 * files, and then Library, Check or Host reads the folder. ContentLibrary reads build.json and
 * layers.json in its constructor, so those must be written before one of the three is called.
 * Dispose deletes the folder, so a host made from it should be disposed first, as happens when the
 * folder's using line comes first.
 */
using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Hosting;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Tests.LevelData;

/// <summary>A throw-away content folder: build list, scenes, prefabs and assets written by the test.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(params string[] scenes)
    {
        // A fresh Guid keeps tests that run at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "varkel-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // The order of the names sets the build indexes, from 0. Names are quoted without
        // escaping, so a quote or backslash in one would break the JSON; no names give an empty
        // list.
        Write("build.json", "{\"scenes\": [" + string.Join(", ", scenes.Select(s => "\"" + s + "\"")) + "]}");
    }

    public string Root { get; }

    /// <summary>
    /// Creates missing parent folders and replaces an existing file, so a test can write its own
    /// build.json over the constructor's.
    /// </summary>
    public ContentFolder Write(string relative, string text)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>Writes the text as UTF-8 with each "<FF>" turned into the byte 0xFF, which UTF-8 never holds.</summary>
    public ContentFolder WriteWithBadByte(string relative, string text)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var bytes = new List<byte>();
        string[] parts = text.Split("<FF>");
        for (int i = 0; i < parts.Length; i++)
        {
            // The byte goes in front of each part but the first, so it lands exactly where a
            // marker stood: "a<FF>b" becomes 61 FF 62, and text without a marker stays plain
            // UTF-8.
            if (i > 0)
                bytes.Add(0xFF);
            bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(parts[i]));
        }
        File.WriteAllBytes(full, bytes.ToArray());
        return this;
    }

    public ContentFolder Scene(string name, string objectsJson) => Write("scenes/" + name + ".json", "{\"objects\": " + objectsJson + "}");

    public ContentFolder Prefab(string name, string objectJson) => Write("prefabs/" + name + ".json", objectJson);

    public ContentFolder Asset(string name, string json) => Write("assets/" + name + ".json", json);

    public ContentLibrary Library()
    {
        // The drawings sit inside the throw-away folder, never beside it in the shared temp folder.
        var library = new ContentLibrary(Root, artRoot: Path.Combine(Root, "art"));
        // Level data names types such as LevelSettings by text, and this makes the ones in the
        // test assembly known to the library.
        library.Types.AddAssembly(typeof(ContentFolder).Assembly);
        return library;
    }

    /// <summary>What the content check finds in this folder.</summary>
    public List<string> Check()
    {
        var library = Library();
        return ContentValidator.Validate(library, () => new World(new WorldOptions { Content = library }));
    }

    /// <summary>
    /// Each call builds a new library, so two hosts made here share no library; a test about
    /// sharing has to build one itself.
    /// </summary>
    public HeadlessHost Host(float frameStep = 0.1f)
    {
        var library = Library();
        return new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = frameStep });
    }

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, so the check allows a second
        // Dispose.
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }
}

public enum LevelMood
{
    Calm,
    Tense,
    Panic,
}

public sealed class LevelTuning : DataAsset
{
    public float gravity;
    public List<string> words = new();
}

/// <summary>Stands for a component whose constructor fails on bad state.</summary>
public sealed class LevelBrokenPart : Component
{
    public LevelBrokenPart() => throw new InvalidOperationException("part could not start");
}

/// <summary>A component with one field of every kind level data can set.</summary>
public sealed class LevelSettings : Component
{
    public float speed;
    public double precise;
    public int count;
    /// <summary>
    /// Starts at -1 so that a value read from level data differs from one that was left alone.
    /// </summary>
    private int hidden = -1;
    public LevelMood mood;
    public Vector3 offset;
    public Vector2 size;
    public Color tint;
    public Quaternion turn = Quaternion.Identity;
    public LayerMask mask;
    public List<int> steps = new();
    public string[] names = Array.Empty<string>();
    public GameObject? target;
    public LevelSettings? other;
    public Transform? anchor;
    public GameObject? template;
    public LevelTuning? tuning;
    public EventHook onUse = null!;
    public int updates;
    public readonly List<string> calls = new();

    public int Hidden => hidden;

    /// <summary>
    /// The invariant culture keeps 1.5 as "float:1.5" on machines that write a decimal comma.
    /// </summary>
    public void Use(float amount) => calls.Add("float:" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The two SetCount overloads log different prefixes, so a test can see which one a hook was
    /// bound to.
    /// </summary>
    public void SetCount(int value) => calls.Add("int:" + value);

    public void SetCount(float value) => calls.Add("float:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Ping() => calls.Add("ping");

    protected internal override void Update() => updates++;
}
