using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Core;

/// <summary>
/// What the engine needs to know about a component type, worked out once per type: which callbacks
/// it overrides and which fields are configured values (settable from level data, copied by Instantiate).
/// </summary>
public sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private readonly Dictionary<string, FieldInfo> fieldsByName;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        Callbacks = FindOverrides(type);
        var fields = new List<FieldInfo>();
        fieldsByName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        CollectFields(type, fields, fieldsByName);
        ConfigFields = fields.ToArray();
    }

    public Type Type { get; }

    public LifecycleCallbacks Callbacks { get; }

    /// <summary>Instance fields of the type and its bases (below Component), base fields first.</summary>
    public IReadOnlyList<FieldInfo> ConfigFields { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    public FieldInfo? FindField(string name) => fieldsByName.TryGetValue(name, out var f) ? f : null;

    public bool Has(LifecycleCallbacks callback) => (Callbacks & callback) != 0;

    /// <summary>
    /// A field holds configuration when it is writable, is not a delegate (those bind to their own
    /// instance) and is not marked [NonSerialized].
    /// </summary>
    public static bool IsConfigField(FieldInfo field) =>
        !field.IsStatic
        && !field.IsInitOnly
        && !field.IsLiteral
        && !field.IsDefined(typeof(NonSerializedAttribute), false)
        && !typeof(Delegate).IsAssignableFrom(field.FieldType)
        && field.GetCustomAttribute<CompilerGeneratedAttribute>() is null;

    /// <summary>The name level data knows the field by: its own, or the one of the property it stands behind.</summary>
    public static string DataName(FieldInfo field) => field.GetCustomAttribute<DataNameAttribute>()?.Name ?? field.Name;

    /// <summary>Public, or the private store of a public property (see <see cref="DataNameAttribute"/>).</summary>
    public static bool IsPublicValue(FieldInfo field) => field.IsPublic || field.IsDefined(typeof(DataNameAttribute), false);

    private static void CollectFields(Type type, List<FieldInfo> fields, Dictionary<string, FieldInfo> byName)
    {
        var chain = new Stack<Type>();
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            chain.Push(t);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        while (chain.Count > 0)
        {
            Type t = chain.Pop();
            foreach (FieldInfo f in t.GetFields(flags).OrderBy(f => f.MetadataToken))
            {
                if (!IsConfigField(f))
                    continue;
                fields.Add(f);
                // A derived field hides a base one of the same name, as it does in the language.
                byName[DataName(f)] = f;
            }
        }
    }

    private static LifecycleCallbacks FindOverrides(Type type)
    {
        var result = LifecycleCallbacks.None;
        if (Overrides(type, nameof(Component.Update))) result |= LifecycleCallbacks.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) result |= LifecycleCallbacks.LateUpdate;
        if (Overrides(type, nameof(Component.FixedUpdate))) result |= LifecycleCallbacks.FixedUpdate;
        if (Overrides(type, nameof(Component.Start))) result |= LifecycleCallbacks.Start;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider))) result |= LifecycleCallbacks.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider))) result |= LifecycleCallbacks.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider))) result |= LifecycleCallbacks.TriggerExit;
        if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision))) result |= LifecycleCallbacks.CollisionEnter;
        if (Overrides(type, nameof(Component.OnCollisionStay), typeof(Collision))) result |= LifecycleCallbacks.CollisionStay;
        if (Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision))) result |= LifecycleCallbacks.CollisionExit;
        return result;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
