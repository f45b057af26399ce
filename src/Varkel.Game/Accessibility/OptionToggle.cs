using Varkel.Engine.Core;
using Varkel.Engine.UI;

namespace Varkel.Accessibility;

/// <summary>A toggle of the accessibility page that shows and sets one option of <see cref="AccessibilityOptions"/>.</summary>
public sealed class OptionToggle : Component
{
    /// <summary>The option's preferences key ("captions", "assistSlowerGhosts", ...).</summary>
    public string option = "";

    private Toggle? toggle;
    private AccessibilityOptions? options;

    protected override void Awake()
    {
        options = AccessibilityOptions.For(World);
        toggle = GetComponent<Toggle>();
        if (!AccessibilityOptions.IsKey(option))
            Debug.Warning($"OptionToggle on {GameObject.Name}: no option '{option}'");
        if (toggle is not null)
            toggle.ValueChanged += OnChanged;
    }

    protected override void OnEnable() => toggle?.SetIsOnWithoutNotify(options?.Get(option) ?? false);

    private void OnChanged(bool on) => options?.Set(option, on);
}
