/*
 * Turns JSON object entries into GameObject trees, recursing through children and prefab
 * instances. BuildObject drives the work: it checks the keys, creates the object or instantiates
 * its prefab, then applies settings, components, children and overrides in that order. Names,
 * tags, layers, active flags, transforms and "enabled" are written at once, while component field
 * values only join the assignments list and wait for ApplyAssignments. A prefab is built by a
 * nested builder that hands its queue back and shares prefabsInProgress, through which a prefab
 * that contains itself is caught.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Varkel.Engine.Core;

namespace Varkel.Engine.Content;

// The object tree: objects, prefab instances and their overrides, object settings, components.
internal sealed partial class ObjectTreeBuilder
{
    /// <summary>
    /// Matched case-sensitively, so "Name" is refused. A new key must be added here, and also to
    /// the list in ApplyOverrides if an override may carry it.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "prefab", "tag", "layer", "active", "transform", "components", "children", "overrides",
    };

    private static readonly HashSet<string> TransformKeys = new(StringComparer.Ordinal) { "position", "rotation", "scale" };

    private static void MarkTemplate(GameObject go)
    {
        go.IsTemplate = true;
        foreach (var child in go.Transform.Children)
            MarkTemplate(child.GameObject);
    }

    /// <param name="label">How messages name the object instead of its path (a map object: "object 7 'Floor'").</param>
    private GameObject BuildObject(JsonElement e, Transform? parent, Scope scope, string parentPath, string? label = null)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Error(parentPath, "an object entry must be a JSON object");
        foreach (var p in e.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
                throw Error(parentPath, $"unknown key '{p.Name}' on an object");
        }
        // Stays null when the key is missing: a prefab instance then keeps the name of the
        // prefab's root, while a plain object is refused below.
        string? name = e.TryGetProperty("name", out var n) ? n.ValueKind == JsonValueKind.String ? n.GetString() : throw Error(parentPath, "\"name\" must be a string") : null;

        GameObject go;
        if (e.TryGetProperty("prefab", out var prefabElement))
        {
            if (prefabElement.ValueKind != JsonValueKind.String)
                throw Error(parentPath, "\"prefab\" must be a prefab name");
            go = BuildPrefabInstance(prefabElement.GetString()!, parent, parentPath, name);
        }
        else
        {
            if (name is null)
                throw Error(parentPath, "an object needs a \"name\"");
            go = new GameObject(world, name) { IsTemplate = true };
            parent?.AttachChild(go.Transform);
        }
        // Must run before the path is put together, since the path uses go.Name and should show
        // the instance's name, not the prefab's.
        if (name is not null)
            go.Name = name;
        // With parent path "Room" and name "Door" this gives "Room/Door". A label replaces the
        // whole path, and the children's paths then start from it.
        string path = label ?? (parentPath.Length == 0 ? go.Name : parentPath + "/" + go.Name);
        ApplyObjectSettings(go, e, path);
        if (e.TryGetProperty("components", out var components))
            BuildComponents(go, components, scope, path);
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw Error(path, "\"children\" must be a list");
            // The results can be dropped because each child attaches itself to the parent it is
            // given. On a prefab instance these children join the ones the prefab brought.
            foreach (var c in children.EnumerateArray())
                BuildObject(c, go.Transform, scope, path);
        }
        // Comes last so that an override path can reach the prefab's children as well as those
        // listed in this entry.
        if (e.TryGetProperty("overrides", out var overrides))
            ApplyOverrides(go, overrides, scope, path);
        return go;
    }

    private GameObject BuildPrefabInstance(string prefab, Transform? parent, string parentPath, string? name)
    {
        string at = parentPath.Length == 0 ? name ?? prefab : parentPath + "/" + (name ?? prefab);
        if (!ContentLibrary.IsSafeName(prefab))
            throw Error(at, $"'{prefab}' is not a valid prefab name");
        // The set is shared down the chain of nested builders. If A holds B and B holds A, it
        // contains A and B when A comes up again, so Add returns false and the recursion ends in
        // an error.
        if (!prefabsInProgress.Add(prefab))
            throw Error(at, $"prefab '{prefab}' contains itself");
        try
        {
            JsonElement element;
            try
            {
                element = library.PrefabElement(prefab);
            }
            catch (ContentException ex)
            {
                // Wrapped so that the message starts with the file and object that asked for the
                // prefab.
                throw Error(at, $"prefab '{prefab}': {ex.Message}");
            }
            // The prefab's own references are resolved inside the instance, in the prefab's file.
            var inner = new ObjectTreeBuilder(library, world, "prefabs/" + prefab + ".json", prefabsInProgress);
            var scope = new Scope(inner.file, null, null);
            GameObject root = inner.BuildObject(element, parent, scope, "");
            // The root exists only once BuildObject has returned. That is early enough, because
            // the queued values that carry this scope are not read until ApplyAssignments.
            scope.Root = root;
            // The inner builder does not apply its own queue. Its entries go in before the
            // instance's components and overrides are queued, so a later write wins: with speed 2
            // in the prefab and 5 on the instance, the field is set to 2 and then to 5.
            assignments.AddRange(inner.assignments);
            return root;
        }
        finally
        {
            // Released even on failure, so the same prefab can be used again beside this one; only
            // nesting inside itself is refused.
            prefabsInProgress.Remove(prefab);
        }
    }

    /// <summary>
    /// Touches only the settings whose keys are present, which lets the same method serve new
    /// objects, prefab instances and overrides: what is left out keeps its current value.
    /// </summary>
    private void ApplyObjectSettings(GameObject go, JsonElement e, string path)
    {
        if (e.TryGetProperty("tag", out var tag))
            go.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw Error(path, "\"tag\" must be a string");
        if (e.TryGetProperty("layer", out var layer))
        {
            if (layer.ValueKind == JsonValueKind.String)
            {
                int number = world.Layers.NameToLayer(layer.GetString()!);
                if (number < 0)
                    throw Error(path, $"unknown layer '{layer.GetString()}'");
                go.Layer = number;
            }
            else if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int number) && (uint)number < 32u)
            {
                // The unsigned comparison checks both ends at once: -1 becomes 4294967295 and
                // fails just as 32 does, while 0 and 31 pass.
                go.Layer = number;
            }
            else
            {
                throw Error(path, "\"layer\" must be a layer name or a number from 0 to 31");
            }
        }
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Error(path, "\"active\" must be true or false");
            go.ActiveSelf = active.GetBoolean();
        }
        if (e.TryGetProperty("transform", out var t))
        {
            if (t.ValueKind != JsonValueKind.Object)
                throw Error(path, "\"transform\" must be an object");
            foreach (var p in t.EnumerateObject())
            {
                if (!TransformKeys.Contains(p.Name))
                    throw Error(path, $"Transform.{p.Name}: unknown field (use position, rotation, scale)");
            }
            var tr = go.Transform;
            try
            {
                // A part left out keeps its current local value, so an instance can move a prefab
                // and retain its rotation and scale. The scope is null because a vector holds no
                // references.
                Vector3 position = t.TryGetProperty("position", out var pos) ? (Vector3)ReadValue(pos, typeof(Vector3), null)! : tr.LocalPosition;
                Vector3 rotation = t.TryGetProperty("rotation", out var rot) ? (Vector3)ReadValue(rot, typeof(Vector3), null)! : tr.LocalEulerAngles;
                Vector3 scale = t.TryGetProperty("scale", out var sc) ? (Vector3)ReadValue(sc, typeof(Vector3), null)! : tr.LocalScale;
                // Set only after all three parts have been read, so a bad scale does not leave a
                // new position behind.
                tr.SetLocal(position, rotation, scale);
            }
            catch (ValueException ex)
            {
                throw Error(path, "Transform: " + ex.Message);
            }
        }
    }

    /// <summary>
    /// Creates or finds the component for each entry and queues its fields. For an override the
    /// target is a child that already exists, so a type it lacks is added to it.
    /// </summary>
    private void BuildComponents(GameObject go, JsonElement components, Scope scope, string path)
    {
        if (components.ValueKind != JsonValueKind.Array)
            throw Error(path, "\"components\" must be a list");
        // Only components the object had before this list (a prefab's) can be overridden, each once;
        // two entries of one type on a plain object are two components.
        int inherited = go.Components.Count;
        // Compares by identity, so two components count as different even if their type defines
        // its own equality.
        var overridden = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var c in components.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
                throw Error(path, "each component needs a \"type\"");
            string typeName = typeElement.GetString()!;
            Component component;
            if (typeName == "Transform")
            {
                throw Error(path, "the transform is set with the object's \"transform\" key");
            }
            Type? type = library.Types.Find(typeName, out string? problem);
            if (type is null || !typeof(Component).IsAssignableFrom(type))
                throw Error(path, problem ?? $"{typeName} is not a component type");
            // On a prefab instance, a listed type that the prefab already has overrides its fields.
            Component? existing = null;
            // Each match is used up by Add. If the prefab has two components of a type and the
            // list names three, the first two entries override them in order and the third creates
            // a new one.
            for (int i = 0; i < inherited && existing is null; i++)
            {
                if (go.Components[i].GetType() == type && overridden.Add(go.Components[i]))
                    existing = go.Components[i];
            }
            if (existing is not null)
            {
                component = existing;
            }
            else
            {
                if (type.GetConstructor(Type.EmptyTypes) is null)
                    throw Error(path, $"{typeName} has no parameterless constructor");
                component = (Component)Create(type, path);
                component.Attach(go);
                go.Components.Add(component);
            }
            var info = ComponentTypeInfo.Of(type);
            foreach (var p in c.EnumerateObject())
            {
                if (p.Name == "type")
                    continue;
                // "type" and "enabled" are handled before the field lookup, so a component field
                // with either name cannot be set from here.
                if (p.Name == "enabled")
                {
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw Error(path, $"{typeName}.enabled: expected true or false");
                    component.Enabled = p.Value.GetBoolean();
                    continue;
                }
                FieldInfo? field = info.FindField(p.Name);
                if (field is null)
                    throw Error(path, $"{typeName}.{p.Name}: unknown field");
                // The name is checked now but the value is read later, when objects further down
                // the file exist too. The queue keeps the JsonElement itself, so its JsonDocument
                // must not be disposed before ApplyAssignments has run.
                assignments.Add(new Assignment(component, field, p.Value, scope, path, file));
            }
        }
    }

    /// <summary>
    /// Changes existing children of the object, in list order, so for two overrides of one path the
    /// later value wins.
    /// </summary>
    private void ApplyOverrides(GameObject go, JsonElement overrides, Scope scope, string path)
    {
        if (overrides.ValueKind != JsonValueKind.Array)
            throw Error(path, "\"overrides\" must be a list of {\"path\": ..., ...}");
        foreach (var o in overrides.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("path", out var p) || p.ValueKind != JsonValueKind.String)
                throw Error(path, "each override needs a \"path\" to a child of the instance");
            Transform? target = go.Transform.Find(p.GetString()!);
            if (target is null)
                throw Error(path, $"override path '{p.GetString()}' names no child of the instance");
            string targetPath = path + "/" + p.GetString();
            // Checked before anything on the target is changed. "name", "prefab", "children" and
            // "overrides" are refused here, so an override cannot rename a child or add objects
            // below it.
            foreach (var key in o.EnumerateObject())
            {
                if (key.Name is not ("path" or "tag" or "layer" or "active" or "transform" or "components"))
                    throw Error(targetPath, $"unknown key '{key.Name}' in an override");
            }
            ApplyObjectSettings(target.GameObject, o, targetPath);
            // Passes the scope of the file that wrote the override, so references in it resolve
            // there and not inside the prefab.
            if (o.TryGetProperty("components", out var components))
                BuildComponents(target.GameObject, components, scope, targetPath);
        }
    }
}
