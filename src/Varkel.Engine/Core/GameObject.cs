using System.Text;

namespace Varkel.Engine.Core;

/// <summary>
/// A placed object: a name, a tag, a layer, an active flag, a transform and components. An object is
/// either in the scene (its components get lifecycle calls) or detached: a template that Instantiate
/// copies, or a tree the loader is still building.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> Components = new(4);
    private int layer;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer number 0..31; see <see cref="LayerTable"/> for names.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31u)
            {
                World.Log.Warning($"Layer {value} is out of range on {Name}; kept {layer}");
                return;
            }
            if (layer == value)
                return;
            layer = value;
            // Which layers touch is the physics' business: it looks at this object again.
            Transform.ListForPhysics();
        }
    }

    public string LayerName => World.Layers.LayerToName(layer);

    public Transform Transform { get; }

    public bool ActiveSelf { get; internal set; } = true;

    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True once the object is in the scene (or the persistent set) and not destroyed.</summary>
    public bool IsInScene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept across scene loads (the music object, for instance).</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>A template object copied by Instantiate; never ticks itself.</summary>
    public bool IsTemplate { get; internal set; }

    internal int RegistryIndex = -1;

    public int ComponentCount => Components.Count;

    public Component GetComponentAt(int index) => Components[index];

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        World.Lifecycle.AddComponent(this, component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        World.Lifecycle.AddComponent(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].Destroyed)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (type.IsInstanceOfType(list[i]) && !list[i].Destroyed)
                return list[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends this object's components of type T to a list the caller owns.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].Destroyed)
                results.Add(match);
        }
    }

    /// <summary>Depth first, this object first; inactive children are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && IsInScene)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && IsInScene)
            return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Activates or deactivates the object; children follow through ActiveInHierarchy.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed)
            return;
        ActiveSelf = value;
        World.Lifecycle.RefreshActivation(this);
    }

    /// <summary>"Root/Child/Grandchild": how error messages and references name an object.</summary>
    public string Path
    {
        get
        {
            if (Transform.Parent is null)
                return Name;
            var sb = new StringBuilder(Name);
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
                sb.Insert(0, '/').Insert(0, t.GameObject.Name);
            return sb.ToString();
        }
    }

    public override string ToString() => Name;
}
