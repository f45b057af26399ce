/*
 * Turns reference values in JSON into live objects: {"ref": path} names an object of the same
 * scene or prefab, and {"prefab": name} a template loaded through the library. ResolveReference
 * checks the form and asks the Scope for the object, and the field readers then pick the object or
 * one of its components. Lookup is immediate, so what a path names must already exist. A null
 * scope stands for a data asset, where templates still work but paths are refused.
 */
using System.Text.Json;
using Varkel.Engine.Core;

namespace Varkel.Engine.Content;

// References to objects and components of the same file, and to prefab templates.
internal sealed partial class ObjectTreeBuilder
{
    private GameObject? ReadObjectReference(JsonElement v, Scope? scope)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return null;
        // If "prefab" is not a string, the value falls through to ResolveReference, which rejects
        // it.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("prefab", out var prefab) && prefab.ValueKind == JsonValueKind.String)
        {
            // This branch skips the unknown-key check in ResolveReference, so extra keys are
            // caught by the count.
            if (v.EnumerateObject().Count() != 1)
                throw Fail("a template reference is {\"prefab\": \"Name\"}", v);
            try
            {
                return library.LoadPrefab(world, prefab.GetString()!);
            }
            catch (ContentException ex)
            {
                throw new ValueException($"template '{prefab.GetString()}': {ex.Message}");
            }
        }
        return ResolveReference(v, scope, out _);
    }

    /// <summary>
    /// Finds the component for a field. Without "component" the field's own type is searched for; a
    /// named type must be assignable to the field and is then searched for instead, which picks one
    /// subclass when the field has a base type.
    /// </summary>
    private object? ReadComponentReference(JsonElement v, Type fieldType, Scope? scope)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return null;
        GameObject target = ResolveReference(v, scope, out string? componentName)!;
        Type wanted = fieldType;
        if (componentName is not null)
        {
            Type named = FindComponentType(componentName);
            if (!fieldType.IsAssignableFrom(named))
                throw new ValueException($"a {named.Name} does not fit a {fieldType.Name} field");
            wanted = named;
        }
        return target.GetComponent(wanted) ?? throw new ValueException($"'{target.Path}' has no {wanted.Name}");
    }

    /// <summary>
    /// Accepts "ref" and an optional "component", for example {"ref": "Crate/Lid", "component":
    /// "Transform"}. It only passes the component name out, null if absent; finding that component
    /// is the caller's job. The form is checked before the scope, so a malformed reference is
    /// reported as such even in a data asset.
    /// </summary>
    private GameObject ResolveReference(JsonElement v, Scope? scope, out string? componentName)
    {
        componentName = null;
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var refElement) || refElement.ValueKind != JsonValueKind.String)
            throw Fail("expected a reference {\"ref\": \"Path/To/Object\"}", v);
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name == "component")
                componentName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Fail("\"component\" must be a type name", v);
            else if (p.Name != "ref")
                throw Fail($"unknown key '{p.Name}' in a reference", v);
        }
        if (scope is null)
            throw new ValueException("data assets cannot refer to scene objects");
        string path = refElement.GetString()!;
        return scope.Resolve(path) ?? throw new MissingReferenceException($"reference '{path}' names no object in {scope.File}");
    }

    /// <summary>
    /// Transform is answered directly, without asking the type registry; other names must be found
    /// there and derive from Component.
    /// </summary>
    private Type FindComponentType(string name)
    {
        if (name == "Transform")
            return typeof(Transform);
        Type? type = library.Types.Find(name, out string? problem);
        if (type is null)
            throw new ValueException(problem!);
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ValueException($"{name} is not a component type");
        return type;
    }

    /// <summary>Where references resolve: the scene's roots, or the root of one prefab.</summary>
    private sealed class Scope
    {
        /// <summary>
        /// Null selects prefab lookup. The list is the caller's own, not a copy, so roots added to
        /// it later can be found too.
        /// </summary>
        private readonly List<GameObject>? sceneRoots;

        public Scope(string file, List<GameObject>? sceneRoots, GameObject? root)
        {
            File = file;
            this.sceneRoots = sceneRoots;
            Root = root;
        }

        public string File { get; }

        /// <summary>
        /// Settable so that a scope can exist before its prefab root; until it is set, prefab paths
        /// resolve to null.
        /// </summary>
        public GameObject? Root { get; set; }

        /// <summary>
        /// Returns null when nothing matches, leaving the error to the caller. Prefab paths start
        /// below the root and leave out its name, while scene paths begin with a root's name.
        /// </summary>
        public GameObject? Resolve(string path)
        {
            if (sceneRoots is null)
            {
                if (Root is null)
                    return null;
                if (path.Length == 0 || path == ".")
                    return Root;
                return Root.Transform.Find(path)?.GameObject;
            }
            // "Crate/Lid/Hinge" splits into the root name "Crate" and "Lid/Hinge", which is
            // searched below that root.
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            foreach (var root in sceneRoots)
            {
                // Roots may share a name: a bare name gives the first of them, but a longer path
                // tries each in turn until one contains it.
                if (root.Name != first)
                    continue;
                if (slash < 0)
                    return root;
                var found = root.Transform.Find(path[(slash + 1)..]);
                if (found is not null)
                    return found.GameObject;
            }
            return null;
        }
    }
}
