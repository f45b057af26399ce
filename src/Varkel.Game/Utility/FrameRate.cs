using System.Globalization;
using Varkel.Engine.Core;
using Varkel.Engine.UI;

namespace Varkel.Utility;

/// <summary>An on-screen frame-rate read-out that also pins the target frame rate to 60.</summary>
public sealed class FrameRate : Component
{
    public Text? text;
    public float deltaTime;
    public bool setFrameRate;

    private float shownRate = float.NaN;
    private string shownScene = "";

    protected override void Awake() => setFrameRate = true;

    protected override void Update()
    {
        deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;
        float rate = MathF.Ceiling(1f / deltaTime);
        string scene = World.Scenes.ActiveSceneName;
        // The text is rebuilt only when what it shows changes, so a steady frame rate allocates nothing.
        if (text is not null && (!rate.Equals(shownRate) || !ReferenceEquals(scene, shownScene)))
        {
            shownRate = rate;
            shownScene = scene;
            text.text = rate.ToString(CultureInfo.InvariantCulture) + " fps [ " + scene + " ]";
        }
        if (setFrameRate)
            World.Time.TargetFrameRate = 60;
    }

    public void ButtonSetFrameRate() => setFrameRate = true;
}
