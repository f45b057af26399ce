/*
 * Turns a target, a method name and a fixed argument into a parameterless delegate that EventHook
 * can call. Create searches the target's public instance methods by reflection, TryConvert decides
 * whether the argument fits a parameter, and MakeZero or BindOne wraps the chosen method. A
 * binding does not change after that, so hooks can share one. When a hook is cloned, Remap either
 * returns the same binding or runs Create again on the copied objects.
 */
using System.Reflection;
using Varkel.Engine.Core;

namespace Varkel.Engine.Events;

/// <summary>
/// A configured hook callback: a public operation of a component (or of the object itself, such as
/// SetActive) with at most one fixed argument, resolved to a delegate once, when the scene loads.
/// </summary>
public sealed class HookBinding
{
    /// <summary>
    /// Kept as an open generic method; Create closes it over the parameter type, which is known
    /// only at run time.
    /// </summary>
    private static readonly MethodInfo BindOneMethod =
        typeof(HookBinding).GetMethod(nameof(BindOne), BindingFlags.NonPublic | BindingFlags.Static)!;

    private HookBinding(object target, string method, HookArgument argument, Action invoker)
    {
        Target = target;
        Method = method;
        Argument = argument;
        Invoker = invoker;
    }

    /// <summary>The component, or the <see cref="GameObject"/>, whose operation is called.</summary>
    public object Target { get; }

    public string Method { get; }

    public HookArgument Argument { get; }

    /// <summary>
    /// Does not check the target itself: EventHook.Invoke tests IsTargetAlive before each call.
    /// </summary>
    internal Action Invoker { get; }

    /// <summary>False once the target has been destroyed: the call is skipped.</summary>
    public bool IsTargetAlive => Target switch
    {
        Component c => !c.IsDestroyed,
        GameObject g => !g.IsDestroyed,
        _ => true,
    };

    /// <summary>Finds the operation and builds the call; throws <see cref="HookBindingException"/> when it cannot.</summary>
    public static HookBinding Create(object target, string method, HookArgument argument)
    {
        Type type = target.GetType();
        MethodInfo? chosen = null;
        object? value = null;
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // Inherited methods are candidates too. A non-void return is accepted unless it is by
            // reference.
            if (m.Name != method || m.ReturnType != typeof(void) && m.ReturnType.IsByRef)
                continue;
            var ps = m.GetParameters();
            // Without an argument only a parameterless overload matches; a method whose single
            // parameter is optional is not called with its default.
            if (argument.Kind == HookArgumentKind.None && ps.Length == 0)
            {
                chosen = m;
                break;
            }
            if (ps.Length != 1 || argument.Kind == HookArgumentKind.None)
                continue;
            // An inexact fit is held while the search goes on, so an exact overload wins wherever
            // it comes. With int 3, M(float) is taken first if it is listed first, then M(int)
            // replaces it and ends the loop. Between two inexact fits the later one stays.
            if (TryConvert(argument, ps[0].ParameterType, out value, out bool exact))
            {
                chosen = m;
                if (exact)
                    break;
            }
        }
        if (chosen is null)
        {
            string wanted = argument.Kind == HookArgumentKind.None ? "no argument" : $"a {argument.Kind.ToString().ToLowerInvariant()} argument";
            throw new HookBindingException($"{type.Name} has no public operation '{method}' taking {wanted}");
        }
        // Converted again because a later overload that failed to fit has reset the value to null,
        // although the chosen method stands.
        if (chosen.GetParameters().Length == 1)
            TryConvert(argument, chosen.GetParameters()[0].ParameterType, out value, out _);
        Action invoker = chosen.GetParameters().Length == 0
            ? MakeZero(chosen, target)
            : (Action)BindOneMethod.MakeGenericMethod(chosen.GetParameters()[0].ParameterType).Invoke(null, new[] { chosen, target, value })!;
        return new HookBinding(target, method, argument, invoker);
    }

    private static Action MakeZero(MethodInfo m, object target)
    {
        if (m.ReturnType == typeof(void))
            return (Action)m.CreateDelegate(typeof(Action), target);
        // An operation that returns something (a handle, a flag) is still callable from a hook.
        object?[] none = Array.Empty<object>();
        // Reflection passes an exception from the operation on wrapped in
        // TargetInvocationException, while the direct delegate above throws it as it is. The
        // result is dropped.
        return () => m.Invoke(target, none);
    }

    /// <summary>
    /// T is the parameter's own type, so a void operation runs through a typed delegate, with no
    /// reflection or boxing per call.
    /// </summary>
    private static Action BindOne<T>(MethodInfo m, object target, T value)
    {
        if (m.ReturnType == typeof(void))
        {
            var call = (Action<T>)m.CreateDelegate(typeof(Action<T>), target);
            return () => call(value);
        }
        // Boxed once here; every call reuses this array.
        object?[] args = { value };
        return () => m.Invoke(target, args);
    }

    /// <summary>
    /// Exact means no better overload need be sought. The value is meaningful only when this
    /// returns true.
    /// </summary>
    private static bool TryConvert(HookArgument arg, Type parameter, out object? value, out bool exact)
    {
        value = null;
        exact = false;
        switch (arg.Kind)
        {
            case HookArgumentKind.Bool when parameter == typeof(bool):
                value = arg.BoolValue;
                exact = true;
                return true;
            case HookArgumentKind.Int when parameter == typeof(int):
                value = arg.IntValue;
                exact = true;
                return true;
            case HookArgumentKind.Int when parameter == typeof(float):
                // Int 3 fits a float parameter as 3f, but inexactly. The reverse is refused: a
                // float never fills an int.
                value = (float)arg.IntValue;
                return true;
            case HookArgumentKind.Float when parameter == typeof(float):
                value = arg.FloatValue;
                exact = true;
                return true;
            case HookArgumentKind.String when parameter == typeof(string):
                value = arg.StringValue;
                exact = true;
                return true;
            case HookArgumentKind.Object:
                object? o = arg.ObjectValue;
                if (o is null)
                {
                    // Null fits any reference type and counts as exact, so the first such overload
                    // is taken; a value type refuses it.
                    exact = !parameter.IsValueType;
                    return exact;
                }
                if (parameter.IsInstanceOfType(o))
                {
                    value = o;
                    exact = true;
                    return true;
                }
                // A reference to an object passes that object's component of the wanted type.
                if (o is GameObject go && typeof(Component).IsAssignableFrom(parameter))
                {
                    // Looked up once, at binding time. An object without such a component makes
                    // the overload unfit instead of passing null.
                    value = go.GetComponent(parameter);
                    return value is not null;
                }
                if (o is Component c && parameter == typeof(GameObject))
                {
                    value = c.GameObject;
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>The same call on the copies, for Instantiate: targets inside the copied tree move with it.</summary>
    internal HookBinding Remap(IReadOnlyDictionary<object, object> map)
    {
        // A target outside the copied tree is not in the map and stays shared with the source.
        object target = map.TryGetValue(Target, out var t) ? t : Target;
        HookArgument arg = Argument;
        if (arg.Kind == HookArgumentKind.Object && arg.ObjectValue is not null && map.TryGetValue(arg.ObjectValue, out var o))
            arg = HookArgument.OfObject(o);
        // For kinds other than Object both references are null, so the target alone decides.
        if (ReferenceEquals(target, Target) && ReferenceEquals(arg.ObjectValue, Argument.ObjectValue))
            return this;
        // Argument holds the configured object, not the converted value, so a component passed
        // through its GameObject is looked up afresh on the copy.
        return Create(target, Method, arg);
    }

    public override string ToString() => $"{Target}.{Method}({Argument})";
}
