/*
 * Turns the JSON of an EventHook field into a hook holding bound calls. ReadHook walks the list,
 * ReadBinding resolves each entry's target, method and argument, and HookBinding.Create joins
 * them. Targets are looked up through the Scope as the hook is read, so the objects and components
 * a hook names must already be in the tree by then.
 */
using System.Text.Json;
using Varkel.Engine.Core;
using Varkel.Engine.Events;

namespace Varkel.Engine.Content;

// Hooks: configured calls bound to a public operation of an object or component.
internal sealed partial class ObjectTreeBuilder
{
    /// <summary>
    /// Gives a new, empty hook to each config field of exactly type EventHook that is still null; a
    /// hook already set is kept.
    /// </summary>
    private static void FillEmptyHooks(Component c)
    {
        foreach (var f in c.TypeInfo.ConfigFields)
        {
            if (f.FieldType == typeof(EventHook) && f.GetValue(c) is null)
                f.SetValue(c, new EventHook());
        }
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
                // Adds the entry's position to the error: the third call in the list is reported
                // under [2].
                throw ex.Within($"[{index}]");
            }
            index++;
        }
        return hook;
    }

    /// <summary>
    /// Makes one binding from one entry. "target" and "method" are required; without "component"
    /// the call goes to the game object itself.
    /// </summary>
    private HookBinding ReadBinding(JsonElement call, Scope? scope)
    {
        if (call.ValueKind != JsonValueKind.Object)
            throw Fail("expected {\"target\": path, \"component\": type, \"method\": name, \"arg\": value}", call);
        string? targetPath = null, componentName = null, method = null;
        JsonElement? arg = null;
        // Walking the keys, not looking up the known ones, is what lets a misspelt key be
        // reported. If a key is repeated, the last one counts.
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
        // A target or method that is not a string was left null above, so it is reported here too.
        if (targetPath is null || method is null)
            throw new ValueException("a hook call needs a \"target\" path and a \"method\"");
        if (scope is null)
            throw new ValueException("data assets cannot hold hooks");
        GameObject targetObject = scope.Resolve(targetPath) ?? throw new MissingReferenceException($"hook target '{targetPath}' names no object in {scope.File}");
        object target = targetObject;
        // "GameObject" is the explicit way to write the default, so it must not reach the
        // component lookup.
        if (componentName is not null && componentName != "GameObject")
        {
            Type type = FindComponentType(componentName);
            target = targetObject.GetComponent(type) ?? throw new ValueException($"hook target '{targetPath}' has no {componentName}");
        }
        // A missing "arg" and an "arg" of null differ: the first gives None, the second an object
        // argument that is null.
        HookArgument argument = arg is { } a ? ReadHookArgument(a, scope) : HookArgument.None;
        try
        {
            return HookBinding.Create(target, method, argument);
        }
        catch (HookBindingException ex)
        {
            // Converted to a ValueException so that ReadHook catches it and adds the entry's
            // index.
            throw new ValueException(ex.Message);
        }
    }

    /// <summary>
    /// The JSON kind alone picks the argument's type, before the method's parameter is known.
    /// </summary>
    private HookArgument ReadHookArgument(JsonElement a, Scope scope)
    {
        switch (a.ValueKind)
        {
            case JsonValueKind.True:
            case JsonValueKind.False:
                return HookArgument.Of(a.GetBoolean());
            case JsonValueKind.Number:
                // A number is an int if it is written as one and fits: 3 is an int, while 2.5, 3.0
                // and 3000000000 become floats.
                return a.TryGetInt32(out int i) ? HookArgument.Of(i) : HookArgument.Of(a.GetSingle());
            case JsonValueKind.String:
                return HookArgument.Of(a.GetString()!);
            case JsonValueKind.Null:
                return HookArgument.OfObject(null);
            case JsonValueKind.Object:
                // A reference with a "component" passes that component; without one it passes the
                // game object.
                GameObject go = ResolveReference(a, scope, out string? componentName);
                if (componentName is null)
                    return HookArgument.OfObject(go);
                Type type = FindComponentType(componentName);
                return HookArgument.OfObject(go.GetComponent(type) ?? throw new ValueException($"'{go.Path}' has no {componentName}"));
            default:
                throw Fail("a hook argument is a bool, a number, a string or a reference", a);
        }
    }
}
