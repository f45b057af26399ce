using Varkel.Engine.Core;
using Varkel.Engine.Rendering;

namespace Varkel.Utility;

/// <summary>A button's screenshot: data folder + "/" + filename + ".png", saved by the host.</summary>
public sealed class Screenshot : Component
{
    public string filename = "";

    public void CaptureScreen() => RenderSystem.For(World).RequestScreenshot(filename);
}
