using System.Numerics;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Rendering;

/// <summary>Draws a sprite at the object, tinted by a colour, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;

    internal override void Emit(RenderFrame frame)
    {
        if (sprite is null || color.a <= 0f)
            return;
        Vector3 scale = Transform.LossyScale;
        ref DrawItem item = ref frame.AddItem(this);
        item.Kind = DrawKind.Sprite;
        item.Sprite = sprite;
        item.Position = Transform.Position;
        Vector2 world = sprite.WorldSize;
        item.Size = new Vector2(world.X * scale.X, world.Y * scale.Y);
        // A yaw of 180 faces the object left; mirror the picture to match.
        float yaw = Transform.EulerAngles.Y;
        bool facingBack = yaw > 90f && yaw < 270f;
        item.FlipX = flipX ^ facingBack ^ (scale.X < 0f);
        item.FlipY = flipY ^ (scale.Y < 0f);
        item.Size = new Vector2(MathF.Abs(item.Size.X), MathF.Abs(item.Size.Y));
        item.Rotation = Transform.EulerAngles.Z;
        item.Color = color;
    }
}
