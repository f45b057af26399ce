using System.Reflection;
using Varkel.Engine.Core;

namespace Varkel.Engine.Content;

/// <summary>Component and data-asset types by the names level data uses for them.</summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);

    public TypeRegistry()
    {
        AddAssembly(typeof(TypeRegistry).Assembly);
    }

    /// <summary>Registers every concrete component and data-asset type of an assembly by short and full name.</summary>
    public void AddAssembly(Assembly assembly)
    {
        foreach (Type t in assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || t == typeof(Transform))
                continue;
            if (!typeof(Component).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t))
                continue;
            Add(t);
        }
    }

    public void Add(Type type)
    {
        byName[type.FullName!] = type;
        if (ambiguous.Contains(type.Name))
            return;
        if (byName.TryGetValue(type.Name, out var existing) && existing != type)
        {
            byName.Remove(type.Name);
            ambiguous.Add(type.Name);
            return;
        }
        byName[type.Name] = type;
    }

    /// <summary>Every registered type once, with the name level data uses for it (the short one unless it is ambiguous).</summary>
    public List<(string Name, Type Type)> All()
    {
        var result = new List<(string, Type)>();
        foreach (var (name, type) in byName)
        {
            bool isShort = name == type.Name;
            if (isShort || (name == type.FullName && ambiguous.Contains(type.Name)))
                result.Add((name, type));
        }
        result.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return result;
    }

    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (byName.TryGetValue(name, out var t))
            return t;
        problem = ambiguous.Contains(name)
            ? $"type name '{name}' is ambiguous; use its full name"
            : $"unknown type '{name}'";
        return null;
    }
}
