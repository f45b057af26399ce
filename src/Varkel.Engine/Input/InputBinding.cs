namespace Varkel.Engine.Input;

/// <summary>One binding as written in the data: a control path, or a composite and its parts.</summary>
public sealed class InputBinding
{
    internal InputBinding(string name, string path, string action, string interactions, bool isComposite, bool isPartOfComposite)
    {
        Name = name;
        Path = path;
        Action = action;
        Interactions = interactions;
        IsComposite = isComposite;
        IsPartOfComposite = isPartOfComposite;
        // Parsed once here: a prompt naming the button (shown well into a stage) reads it without
        // cutting the path up again.
        if (!isComposite)
            namesControl = InputControl.TryParse(path, out control, out _);
    }

    private readonly bool namesControl;
    private readonly InputControl control;

    /// <summary>The control its path names, as <see cref="InputControl.TryParse"/> reads it; false for a composite or a path it refuses.</summary>
    internal bool TryGetControl(out InputControl parsed)
    {
        parsed = control;
        return namesControl;
    }

    /// <summary>A composite's name, or a part's name ("up", "down", "left", "right", "negative", "positive").</summary>
    public string Name { get; }

    /// <summary>"&lt;Keyboard&gt;/w", a composite kind such as "2DVector", or empty (binds nothing).</summary>
    public string Path { get; }

    public string Action { get; }

    public string Interactions { get; }

    public bool IsComposite { get; }

    public bool IsPartOfComposite { get; }

    public override string ToString() => IsComposite ? $"{Action}: {Path} ({Name})" : $"{Action}: {Path}";
}
