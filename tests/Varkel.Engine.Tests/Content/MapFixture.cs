/*
 * Gives the map tests a ready content folder and a way to compare loaded objects. Folder writes
 * the layer list, the Marker prefab and a copy of the saved map; the test adds its scenes and
 * disposes the folder. Describe turns an object and its children into text, since trees from two
 * worlds never share references but can have equal text.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Varkel.Engine.Core;

namespace Varkel.Engine.Tests.LevelData;

/// <summary>Takes a point list and a file from a map: how a patrol route or a sound comes in.</summary>
public sealed class MapRoute : Component
{
    public List<Vector3> route = new();
    public string clip = "";
}

/// <summary>
/// A content folder around the yard map the level editor saved (Content/Fixtures/Yard.tmj): the layer
/// names, the "Marker" prefab its objects place, and a scene that places the map.
/// </summary>
internal static class MapFixture
{
    /// <summary>
    /// Tests rely on these numbers: a map rectangle replaces the box's width and height but keeps
    /// its depth 4 and centre z 0.5, and Lamp's count 1 is what the map overrides with 7.
    /// </summary>
    public const string MarkerPrefab = """
        {"name": "Marker", "components": [
          {"type": "BoxCollider", "isTrigger": true, "center": [0, 1, 0.5], "size": [3, 2, 4]},
          {"type": "LevelSettings", "speed": 1}],
         "children": [{"name": "Lamp", "components": [{"type": "LevelSettings", "count": 1}]}]}
        """;

    public static string SavedMapPath => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "Yard.tmj");

    /// <summary>
    /// With no names given, the one scene is "Main". A layer's number is its place in the list, so
    /// the empty entry must stay: it keeps Ground at 6.
    /// </summary>
    public static ContentFolder Folder(params string[] scenes)
    {
        var folder = new ContentFolder(scenes.Length == 0 ? new[] { "Main" } : scenes)
            .Write("layers.json", """{"layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "Ground", "Wall"]}""")
            .Prefab("Marker", MarkerPrefab);
        folder.Write("maps/Yard.tmj", File.ReadAllText(SavedMapPath));
        return folder;
    }

    /// <summary>An object tree as text: settings, transform and every configured field, references as paths.</summary>
    public static string Describe(GameObject go)
    {
        var text = new StringBuilder();
        Describe(go, text, "");
        return text.ToString();
    }

    private static void Describe(GameObject go, StringBuilder text, string indent)
    {
        var t = go.Transform;
        text.Append(indent).Append(go.Name).Append(" tag=").Append(go.Tag).Append(" layer=").Append(go.Layer)
            .Append(" active=").Append(go.ActiveSelf).Append(" at ").Append(Format(t.LocalPosition))
            .Append(" turned ").Append(Format(t.LocalEulerAngles)).Append(" scaled ").Append(Format(t.LocalScale)).Append('\n');
        for (int i = 0; i < go.ComponentCount; i++)
        {
            // The Transform is skipped because its values are already in the object's header line.
            var c = go.GetComponentAt(i);
            if (c is Transform)
                continue;
            text.Append(indent).Append("  ").Append(c.GetType().Name).Append(" enabled=").Append(c.Enabled).Append('\n');
            foreach (var f in ComponentTypeInfo.Of(c.GetType()).ConfigFields)
                text.Append(indent).Append("    ").Append(f.Name).Append(" = ").Append(Format(f.GetValue(c))).Append('\n');
        }
        foreach (var child in t.Children)
            Describe(child.GameObject, text, indent + "  ");
    }

    /// <summary>
    /// The order of the arms matters: a string is also an IEnumerable and a Vector3 also an
    /// IFormattable, so both must be matched before those. Numbers are cut to four decimals with
    /// the invariant culture, so tiny float differences and the machine's language do not change
    /// the text.
    /// </summary>
    private static string Format(object? v) => v switch
    {
        null => "null",
        GameObject g => "object " + g.Path,
        Component c => c.GetType().Name + " of " + c.GameObject.Path,
        Vector3 p => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.####}, {p.Y:0.####}, {p.Z:0.####})"),
        float f => f.ToString("0.####", CultureInfo.InvariantCulture),
        string s => "\"" + s + "\"",
        IEnumerable list => "[" + string.Join(", ", list.Cast<object?>().Select(Format)) + "]",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
