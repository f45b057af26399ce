using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Content;

/// <summary>
/// Builds detached object trees from level data. Objects and components are all created first;
/// field values are set afterwards, so a reference may point at any object of the file. Any error
/// stops the build with one message naming the file, object path, component and field; nothing has
/// entered the world by then, so a failed load leaves the running scene as it was.
/// </summary>
internal sealed class ObjectTreeBuilder
{
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "prefab", "tag", "layer", "active", "transform", "components", "children", "overrides",
    };

    private static readonly HashSet<string> TransformKeys = new(StringComparer.Ordinal) { "position", "rotation", "scale" };

    private readonly ContentLibrary library;
    private readonly World world;
    private readonly string file;
    private readonly ContentContext context;
    private readonly List<Assignment> assignments = new();
    private readonly HashSet<string> prefabsInProgress;

    public ObjectTreeBuilder(ContentLibrary library, World world, string file, HashSet<string>? prefabsInProgress = null)
    {
        this.library = library;
        this.world = world;
        this.file = file;
        context = new ContentContext(world, library, file);
        this.prefabsInProgress = prefabsInProgress ?? new HashSet<string>(StringComparer.Ordinal);
    }

    public List<GameObject> BuildScene(JsonElement document)
    {
        if (document.ValueKind != JsonValueKind.Object)
            throw Error("", "a scene file is an object with an \"objects\" list");
        foreach (var p in document.EnumerateObject())
        {
            if (p.Name != "objects")
                throw Error("", $"unknown key '{p.Name}' (a scene has only \"objects\")");
        }
        var roots = new List<GameObject>();
        var scope = new Scope(file, roots, null);
        if (document.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
                throw Error("", "\"objects\" must be a list");
            foreach (var o in objects.EnumerateArray())
                roots.Add(BuildObject(o, null, scope, ""));
        }
        ApplyAssignments();
        return roots;
    }

    public GameObject BuildPrefab(JsonElement document, bool asTemplate)
    {
        var scope = new Scope(file, null, null);
        GameObject root = BuildObject(document, null, scope, "");
        scope.Root = root;
        ApplyAssignments();
        if (asTemplate)
            MarkTemplate(root);
        return root;
    }

    public DataAsset BuildAsset(JsonElement document)
    {
        if (document.ValueKind != JsonValueKind.Object || !document.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Error("", "a data asset file is an object with a \"type\" and its field values");
        Type? type = library.Types.Find(typeElement.GetString()!, out string? problem);
        if (type is null || !typeof(DataAsset).IsAssignableFrom(type))
            throw Error("", problem ?? $"{typeElement.GetString()} is not a data asset type");
        var asset = (DataAsset)Create(type, "");
        foreach (var p in document.EnumerateObject())
        {
            if (p.Name == "type")
                continue;
            FieldInfo? field = FindField(type, p.Name);
            if (field is null)
                throw Error("", $"{type.Name}.{p.Name}: unknown field");
            try
            {
                field.SetValue(asset, ReadValue(p.Value, field.FieldType, null));
            }
            catch (ValueException ex)
            {
                throw Error("", $"{type.Name}.{p.Name}: {ex.Message}");
            }
        }
        return asset;
    }

    // A constructor that throws is bad content to the loader, not a crash of the load call.
    private object Create(Type type, string path)
    {
        try
        {
            return Activator.CreateInstance(type)!;
        }
        catch (Exception ex) when (ex is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            throw Error(path, $"{type.Name} could not be created: {(ex.InnerException ?? ex).Message}");
        }
    }

    private static void MarkTemplate(GameObject go)
    {
        go.IsTemplate = true;
        foreach (var child in go.Transform.Children)
            MarkTemplate(child.GameObject);
    }

    // ---- structure ---------------------------------------------------------------------------

    private GameObject BuildObject(JsonElement e, Transform? parent, Scope scope, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Error(parentPath, "an object entry must be a JSON object");
        foreach (var p in e.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
                throw Error(parentPath, $"unknown key '{p.Name}' on an object");
        }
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
        if (name is not null)
            go.Name = name;
        string path = parentPath.Length == 0 ? go.Name : parentPath + "/" + go.Name;
        ApplyObjectSettings(go, e, path);
        if (e.TryGetProperty("components", out var components))
            BuildComponents(go, components, scope, path);
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw Error(path, "\"children\" must be a list");
            foreach (var c in children.EnumerateArray())
                BuildObject(c, go.Transform, scope, path);
        }
        if (e.TryGetProperty("overrides", out var overrides))
            ApplyOverrides(go, overrides, scope, path);
        return go;
    }

    private GameObject BuildPrefabInstance(string prefab, Transform? parent, string parentPath, string? name)
    {
        string at = parentPath.Length == 0 ? name ?? prefab : parentPath + "/" + (name ?? prefab);
        if (!ContentLibrary.IsSafeName(prefab))
            throw Error(at, $"'{prefab}' is not a valid prefab name");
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
                throw Error(at, $"prefab '{prefab}': {ex.Message}");
            }
            // The prefab's own references are resolved inside the instance, in the prefab's file.
            var inner = new ObjectTreeBuilder(library, world, "prefabs/" + prefab + ".json", prefabsInProgress);
            var scope = new Scope(inner.file, null, null);
            GameObject root = inner.BuildObject(element, parent, scope, "");
            scope.Root = root;
            assignments.AddRange(inner.assignments);
            return root;
        }
        finally
        {
            prefabsInProgress.Remove(prefab);
        }
    }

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
                Vector3 position = t.TryGetProperty("position", out var pos) ? (Vector3)ReadValue(pos, typeof(Vector3), null)! : tr.LocalPosition;
                Vector3 rotation = t.TryGetProperty("rotation", out var rot) ? (Vector3)ReadValue(rot, typeof(Vector3), null)! : tr.LocalEulerAngles;
                Vector3 scale = t.TryGetProperty("scale", out var sc) ? (Vector3)ReadValue(sc, typeof(Vector3), null)! : tr.LocalScale;
                tr.SetLocal(position, rotation, scale);
            }
            catch (ValueException ex)
            {
                throw Error(path, "Transform: " + ex.Message);
            }
        }
    }

    private void BuildComponents(GameObject go, JsonElement components, Scope scope, string path)
    {
        if (components.ValueKind != JsonValueKind.Array)
            throw Error(path, "\"components\" must be a list");
        // Only components the object had before this list (a prefab's) can be overridden, each once;
        // two entries of one type on a plain object are two components.
        int inherited = go.Components.Count;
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
                assignments.Add(new Assignment(component, field, p.Value, scope, path));
            }
        }
    }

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
            foreach (var key in o.EnumerateObject())
            {
                if (key.Name is not ("path" or "tag" or "layer" or "active" or "transform" or "components"))
                    throw Error(targetPath, $"unknown key '{key.Name}' in an override");
            }
            ApplyObjectSettings(target.GameObject, o, targetPath);
            if (o.TryGetProperty("components", out var components))
                BuildComponents(target.GameObject, components, scope, targetPath);
        }
    }

    // ---- values ------------------------------------------------------------------------------

    private void ApplyAssignments()
    {
        foreach (var a in assignments)
        {
            try
            {
                a.Field.SetValue(a.Target, ReadValue(a.Value, a.Field.FieldType, a.Scope));
            }
            catch (ValueException ex)
            {
                throw new ContentException($"{a.Scope.File}: {a.ObjectPath}: {a.Target.GetType().Name}.{a.Field.Name}: {ex.Message}");
            }
        }
        // Hooks without data are empty hooks, never null, so code can always add to them.
        foreach (var a in assignments)
            FillEmptyHooks(a.Target);
        assignments.Clear();
    }

    private static void FillEmptyHooks(Component c)
    {
        foreach (var f in c.TypeInfo.ConfigFields)
        {
            if (f.FieldType == typeof(EventHook) && f.GetValue(c) is null)
                f.SetValue(c, new EventHook());
        }
    }

    private object? ReadValue(JsonElement v, Type type, Scope? scope)
    {
        var converter = library.FindConverter(type);
        if (converter is not null)
            return converter(v, context);

        if (type == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail("expected true or false", v);
        if (type == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Fail("expected a whole number", v);
        if (type == typeof(long))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : throw Fail("expected a whole number", v);
        if (type == typeof(float))
            return v.ValueKind == JsonValueKind.Number ? ReadSingle(v, "expected a number") : throw Fail("expected a number", v);
        if (type == typeof(double))
            return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw Fail("expected a number", v);
        if (type == typeof(string))
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw Fail("expected a string", v),
            };
        if (type.IsEnum)
            return ReadEnum(v, type);
        if (type == typeof(Vector2))
        {
            var f = ReadFloats(v, 2, 2, "[x, y]");
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = ReadFloats(v, 2, 3, "[x, y, z]");
            return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f);
        }
        if (type == typeof(Vector4))
        {
            var f = ReadFloats(v, 4, 4, "[x, y, z, w]");
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
                return Color.TryParseHex(v.GetString()!, out var hex) ? hex : throw Fail("expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]", v);
            var f = ReadFloats(v, 3, 4, "[r, g, b, a]");
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        if (type == typeof(LayerMask))
            return ReadLayerMask(v);
        if (type == typeof(EventHook))
            return ReadHook(v, scope);
        if (type == typeof(GameObject))
            return ReadObjectReference(v, scope);
        if (typeof(Component).IsAssignableFrom(type))
            return ReadComponentReference(v, type, scope);
        if (typeof(DataAsset).IsAssignableFrom(type))
            return ReadAsset(v, type);
        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array)
                throw Fail("expected a list", v);
            var array = Array.CreateInstance(element, v.GetArrayLength());
            int k = 0;
            foreach (var item in v.EnumerateArray())
            {
                array.SetValue(ReadElement(item, element, scope, k), k);
                k++;
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array)
                throw Fail("expected a list", v);
            var list = (IList)Activator.CreateInstance(type)!;
            int k = 0;
            foreach (var item in v.EnumerateArray())
                list.Add(ReadElement(item, element, scope, k++));
            return list;
        }
        if (v.ValueKind == JsonValueKind.Null && !type.IsValueType)
            return null;
        if (v.ValueKind == JsonValueKind.Object && !type.IsAbstract && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
            && !typeof(Delegate).IsAssignableFrom(type))
            return ReadRecord(v, type, scope);
        throw Fail($"fields of type {type.Name} cannot be set from level data", v);
    }

    private object? ReadElement(JsonElement item, Type element, Scope? scope, int index)
    {
        try
        {
            return ReadValue(item, element, scope);
        }
        catch (ValueException ex)
        {
            throw new ValueException($"[{index}]: {ex.Message}");
        }
    }

    private object ReadRecord(JsonElement v, Type type, Scope? scope)
    {
        object record = Activator.CreateInstance(type)!;
        foreach (var p in v.EnumerateObject())
        {
            FieldInfo? field = FindField(type, p.Name);
            if (field is null)
                throw new ValueException($"{p.Name}: unknown field of {type.Name}");
            try
            {
                field.SetValue(record, ReadValue(p.Value, field.FieldType, scope));
            }
            catch (ValueException ex)
            {
                throw new ValueException($"{p.Name}: {ex.Message}");
            }
        }
        return record;
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null && ComponentTypeInfo.IsConfigField(f))
                return f;
        }
        return null;
    }

    private static object ReadEnum(JsonElement v, Type type)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            foreach (string name in Enum.GetNames(type))
            {
                if (name == s)
                    return Enum.Parse(type, name);
            }
            throw new ValueException($"'{s}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined(type, n))
            return Enum.ToObject(type, n);
        throw Fail($"expected one of {string.Join(", ", Enum.GetNames(type))}", v);
    }

    // A number past the float range would come in as infinity and poison whatever uses it.
    private static float ReadSingle(JsonElement v, string problem)
    {
        return v.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw Fail(problem + " in the float range", v);
    }

    private static float[] ReadFloats(JsonElement v, int min, int max, string shape)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            int count = v.GetArrayLength();
            if (count < min || count > max)
                throw Fail($"expected {shape}", v);
            var result = new float[count];
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number)
                    throw Fail($"expected {shape}", v);
                result[i++] = ReadSingle(item, $"expected {shape}");
            }
            return result;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            string[] names = { "x", "y", "z", "w" };
            if (shape.StartsWith("[r", StringComparison.Ordinal))
                names = new[] { "r", "g", "b", "a" };
            var result = new float[max];
            foreach (var p in v.EnumerateObject())
            {
                int i = Array.IndexOf(names, p.Name);
                if (i < 0 || i >= max || p.Value.ValueKind != JsonValueKind.Number)
                    throw Fail($"expected {shape}", v);
                result[i] = ReadSingle(p.Value, $"expected {shape}");
            }
            if (names[0] == "r" && !v.TryGetProperty("a", out _))
                result[3] = 1f;
            return result;
        }
        throw Fail($"expected {shape}", v);
    }

    private LayerMask ReadLayerMask(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int bits))
            return new LayerMask(bits);
        if (v.ValueKind != JsonValueKind.Array)
            throw Fail("expected a list of layer names", v);
        int mask = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw Fail("expected a list of layer names", v);
            int layer = world.Layers.NameToLayer(item.GetString()!);
            if (layer < 0)
                throw new ValueException($"unknown layer '{item.GetString()}'");
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    private GameObject? ReadObjectReference(JsonElement v, Scope? scope)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("prefab", out var prefab) && prefab.ValueKind == JsonValueKind.String)
        {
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
        return scope.Resolve(path) ?? throw new ValueException($"reference '{path}' names no object in {scope.File}");
    }

    private object ReadAsset(JsonElement v, Type type)
    {
        string? path = v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Object when v.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String => a.GetString(),
            _ => null,
        };
        if (path is null)
            throw Fail("expected a data asset path such as \"assets/Name\"", v);
        DataAsset asset;
        try
        {
            asset = library.LoadAsset(world, path);
        }
        catch (ContentException ex)
        {
            throw new ValueException($"data asset '{path}': {ex.Message}");
        }
        if (!type.IsInstanceOfType(asset))
            throw new ValueException($"data asset '{path}' is a {asset.GetType().Name}, not a {type.Name}");
        return asset;
    }

    private EventHook ReadHook(JsonElement v, Scope? scope)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw Fail("a hook is a list of {\"target\", \"component\", \"method\", \"arg\"}", v);
        var hook = new EventHook();
        int index = 0;
        foreach (var call in v.EnumerateArray())
        {
            try
            {
                hook.AddConfigured(ReadBinding(call, scope));
            }
            catch (ValueException ex)
            {
                throw new ValueException($"[{index}]: {ex.Message}");
            }
            index++;
        }
        return hook;
    }

    private HookBinding ReadBinding(JsonElement call, Scope? scope)
    {
        if (call.ValueKind != JsonValueKind.Object)
            throw Fail("expected {\"target\": path, \"component\": type, \"method\": name, \"arg\": value}", call);
        string? targetPath = null, componentName = null, method = null;
        JsonElement? arg = null;
        foreach (var p in call.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target": targetPath = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                case "component": componentName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                case "method": method = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                case "arg": arg = p.Value; break;
                default: throw new ValueException($"unknown key '{p.Name}' in a hook call");
            }
        }
        if (targetPath is null || method is null)
            throw new ValueException("a hook call needs a \"target\" path and a \"method\"");
        if (scope is null)
            throw new ValueException("data assets cannot hold hooks");
        GameObject targetObject = scope.Resolve(targetPath) ?? throw new ValueException($"hook target '{targetPath}' names no object in {scope.File}");
        object target = targetObject;
        if (componentName is not null && componentName != "GameObject")
        {
            Type type = FindComponentType(componentName);
            target = targetObject.GetComponent(type) ?? throw new ValueException($"hook target '{targetPath}' has no {componentName}");
        }
        HookArgument argument = arg is { } a ? ReadHookArgument(a, scope) : HookArgument.None;
        try
        {
            return HookBinding.Create(target, method, argument);
        }
        catch (HookBindingException ex)
        {
            throw new ValueException(ex.Message);
        }
    }

    private HookArgument ReadHookArgument(JsonElement a, Scope scope)
    {
        switch (a.ValueKind)
        {
            case JsonValueKind.True:
            case JsonValueKind.False:
                return HookArgument.Of(a.GetBoolean());
            case JsonValueKind.Number:
                return a.TryGetInt32(out int i) ? HookArgument.Of(i) : HookArgument.Of(a.GetSingle());
            case JsonValueKind.String:
                return HookArgument.Of(a.GetString()!);
            case JsonValueKind.Null:
                return HookArgument.OfObject(null);
            case JsonValueKind.Object:
                GameObject go = ResolveReference(a, scope, out string? componentName);
                if (componentName is null)
                    return HookArgument.OfObject(go);
                Type type = FindComponentType(componentName);
                return HookArgument.OfObject(go.GetComponent(type) ?? throw new ValueException($"'{go.Path}' has no {componentName}"));
            default:
                throw Fail("a hook argument is a bool, a number, a string or a reference", a);
        }
    }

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

    private static ValueException Fail(string problem, JsonElement found)
    {
        string text = found.GetRawText();
        if (text.Length > 60)
            text = text[..57] + "...";
        return new ValueException($"{problem}, found {text}");
    }

    private ContentException Error(string objectPath, string problem) =>
        new(objectPath.Length == 0 ? $"{file}: {problem}" : $"{file}: {objectPath}: {problem}");

    private readonly record struct Assignment(Component Target, FieldInfo Field, JsonElement Value, Scope Scope, string ObjectPath);

    /// <summary>Where references resolve: the scene's roots, or the root of one prefab.</summary>
    private sealed class Scope
    {
        private readonly List<GameObject>? sceneRoots;

        public Scope(string file, List<GameObject>? sceneRoots, GameObject? root)
        {
            File = file;
            this.sceneRoots = sceneRoots;
            Root = root;
        }

        public string File { get; }

        public GameObject? Root { get; set; }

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
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            foreach (var root in sceneRoots)
            {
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
