/*
 * Turns a property name into a delegate that writes a float, Color or bool to a component. BuiltIn
 * matches fixed names; its vector setters read the whole Transform vector, change one axis and
 * write it back, so the other two axes keep their values. ForMember finds a field or property by
 * reflection and compiles an assignment to it. Both return null when the name does not fit, and
 * ForMember also gives a reason. A caller checks Kind to choose the setter, then passes it a
 * component of ComponentType.
 */
using System.Linq.Expressions;
using System.Reflection;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Animation;

/// <summary>
/// Names which of the three setters on a PropertyAccessor is filled. A new kind needs its own
/// setter property and its own cases in ForMember, whose final switch treats whatever is not Float
/// or Color as Bool.
/// </summary>
public enum AnimatedValueKind : byte
{
    Float,
    Color,
    Bool,
}

/// <summary>
/// How an animated value reaches an object: the component type it lives on and a typed setter, worked
/// out once when the animator data loads. Setting goes through the cached delegate, so nothing is boxed.
/// Built-in properties (position.x, rotation.z, scale.y, active) need no component type; anything else
/// is a float, Color or bool field or property named on a component type.
/// </summary>
public sealed class PropertyAccessor
{
    /// <summary>
    /// Private, so instances come only from BuiltIn and ForMember, which fill the setter that
    /// matches kind as they construct.
    /// </summary>
    private PropertyAccessor(string name, AnimatedValueKind kind, Type componentType)
    {
        Name = name;
        Kind = kind;
        ComponentType = componentType;
    }

    public string Name { get; }

    public AnimatedValueKind Kind { get; }

    /// <summary>The component the setter takes (Transform for the built-ins).</summary>
    public Type ComponentType { get; }

    /// <summary>
    /// Non-null only when Kind is Float; SetColor and SetBool pair with their kinds in the same
    /// way.
    /// </summary>
    public Action<Component, float>? SetFloat { get; private init; }

    public Action<Component, Color>? SetColor { get; private init; }

    public Action<Component, bool>? SetBool { get; private init; }

    /// <summary>A built-in property of the object itself, or null when the name is not one.</summary>
    public static PropertyAccessor? BuiltIn(string name) => name switch
    {
        "position.x" => Float(name, static (c, v) => { var t = (Transform)c; var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }),
        "position.y" => Float(name, static (c, v) => { var t = (Transform)c; var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }),
        "position.z" => Float(name, static (c, v) => { var t = (Transform)c; var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }),
        "rotation.x" => Float(name, static (c, v) => { var t = (Transform)c; var e = t.LocalEulerAngles; e.X = v; t.LocalEulerAngles = e; }),
        "rotation.y" => Float(name, static (c, v) => { var t = (Transform)c; var e = t.LocalEulerAngles; e.Y = v; t.LocalEulerAngles = e; }),
        "rotation.z" => Float(name, static (c, v) => { var t = (Transform)c; var e = t.LocalEulerAngles; e.Z = v; t.LocalEulerAngles = e; }),
        "scale.x" => Float(name, static (c, v) => { var t = (Transform)c; var s = t.LocalScale; s.X = v; t.LocalScale = s; }),
        "scale.y" => Float(name, static (c, v) => { var t = (Transform)c; var s = t.LocalScale; s.Y = v; t.LocalScale = s; }),
        "scale.z" => Float(name, static (c, v) => { var t = (Transform)c; var s = t.LocalScale; s.Z = v; t.LocalScale = s; }),
        "active" => new PropertyAccessor(name, AnimatedValueKind.Bool, typeof(Transform))
        {
            SetBool = static (c, v) => c.GameObject.SetActive(v),
        },
        _ => null,
    };

    /// <summary>
    /// Shared by the vector built-ins: ties the setter to Transform, which is what lets those
    /// lambdas cast their component to it.
    /// </summary>
    private static PropertyAccessor Float(string name, Action<Component, float> set) =>
        new(name, AnimatedValueKind.Float, typeof(Transform)) { SetFloat = set };

    /// <summary>A float, Color or bool instance field or writable property of a component type; null with a reason otherwise.</summary>
    public static PropertyAccessor? ForMember(Type componentType, string member, out string? problem)
    {
        problem = null;
        // The compiled setter receives a Component and casts it to this type, so a type outside
        // that hierarchy is turned away before any lookup.
        if (!typeof(Component).IsAssignableFrom(componentType))
        {
            problem = $"{componentType.Name} is not a component type";
            return null;
        }
        // NonPublic lets private fields and properties be found; static members are left out
        // because the setter writes to an instance.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        Type? valueType = null;
        FieldInfo? field = null;
        PropertyInfo? property = null;
        // Climbs one type at a time because reflection does not return a base class's private
        // members when asked on the derived type. DeclaredOnly keeps each step to that type's own
        // members, so the most derived writable match wins.
        for (Type? t = componentType; t is not null && t != typeof(object); t = t.BaseType)
        {
            field = t.GetField(member, flags | BindingFlags.DeclaredOnly);
            // Readonly and const fields cannot be assigned, so they are passed over and the search
            // goes on.
            if (field is not null && !field.IsInitOnly && !field.IsLiteral)
            {
                valueType = field.FieldType;
                break;
            }
            // Cleared because a non-null field is later taken as the member to assign; a rejected
            // one must not be mistaken for a match.
            field = null;
            property = t.GetProperty(member, flags | BindingFlags.DeclaredOnly);
            // An indexer would need an argument that the setter has no way to supply.
            if (property is not null && property.CanWrite && property.GetIndexParameters().Length == 0)
            {
                valueType = property.PropertyType;
                break;
            }
            property = null;
        }
        if (valueType is null)
        {
            problem = $"{componentType.Name} has no writable field or property '{member}'";
            return null;
        }
        AnimatedValueKind kind;
        // The types must match exactly: an int, double or float? member is refused, not converted.
        // The search has already stopped, so a base member of the same name is not tried instead.
        if (valueType == typeof(float))
            kind = AnimatedValueKind.Float;
        else if (valueType == typeof(Color))
            kind = AnimatedValueKind.Color;
        else if (valueType == typeof(bool))
            kind = AnimatedValueKind.Bool;
        else
        {
            problem = $"{componentType.Name}.{member} is a {valueType.Name}; only float, Color and bool can be animated";
            return null;
        }
        // Builds the equivalent of (c, v) => ((T)c).member = v, with T the requested component
        // type. Calling it with a component of another type throws InvalidCastException.
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(valueType, "v");
        Expression target = Expression.Convert(c, componentType);
        Expression access = field is not null ? Expression.Field(target, field) : Expression.Property(target, property!);
        Expression body = Expression.Assign(access, v);
        // Uses the requested type even when a base class declares the member, so the name matches
        // what the caller asked for.
        string name = componentType.Name + "." + member;
        // The delegate type must agree with v's type or Expression.Lambda throws, hence one arm
        // per kind. Compiling is the costly step and happens once per accessor.
        return kind switch
        {
            AnimatedValueKind.Float => new PropertyAccessor(name, kind, componentType)
            {
                SetFloat = Expression.Lambda<Action<Component, float>>(body, c, v).Compile(),
            },
            AnimatedValueKind.Color => new PropertyAccessor(name, kind, componentType)
            {
                SetColor = Expression.Lambda<Action<Component, Color>>(body, c, v).Compile(),
            },
            _ => new PropertyAccessor(name, kind, componentType)
            {
                SetBool = Expression.Lambda<Action<Component, bool>>(body, c, v).Compile(),
            },
        };
    }
}
