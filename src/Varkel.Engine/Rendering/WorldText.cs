using System.Numerics;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>Text placed in the world (a sign, a scrawl on a wall); its size is the line height in world units.</summary>
public sealed class WorldText : Renderer
{
    public string text = "";
    public float size = 0.5f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;

    internal override void Emit(RenderFrame frame)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f)
            return;
        ref DrawItem item = ref frame.AddItem(this);
        item.Kind = DrawKind.Text;
        item.Text = text;
        item.Position = Transform.Position;
        item.Size = new Vector2(size * MathF.Abs(Transform.LossyScale.Y), (float)alignment);
        item.Color = color;
    }
}
