using Varkel.Engine.Core;
using Varkel.Engine.UI;

namespace Varkel.Audio;

/// <summary>Hands keyboard and gamepad focus to a row's slider or to its button, for hooks.</summary>
public sealed class SliderSetSelected : Component
{
    public Selectable? sliderSelected;
    public Selectable? buttonSelected;

    public void UseSlider() => sliderSelected?.Select();

    public void UseButton() => buttonSelected?.Select();
}
