using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Draws a <see cref="DrawList2D"/> over the 3D picture in render-target pixels (origin top left, y down),
/// in the order it was filled. A quad's positive rotation turns it counter-clockwise on screen.
/// </summary>
internal sealed class Overlay2D
{
    readonly TextPainter _text;
    readonly SpriteTextures _sprites;

    public Overlay2D(TextPainter text, SpriteTextures sprites)
    {
        _text = text;
        _sprites = sprites;
    }

    public void Draw(DrawList2D list)
    {
        var order = list.Order;
        for (var i = 0; i < order.Count; i++)
        {
            var (kind, index) = order[i];
            if (kind == DrawList2D.Kind.Quad) DrawQuad(list.Quads[index]);
            else _text.Draw(list.Texts[index]);
        }
    }

    void DrawQuad(in Quad2D q)
    {
        if (q.Color.A <= 0) return;
        var size = new Vector2(MathF.Abs(q.Size.X), MathF.Abs(q.Size.Y));
        var dest = new Rectangle(q.Center.X, q.Center.Y, size.X, size.Y);
        var origin = size * 0.5f;
        var tint = q.Color.ToRaylib();
        if (q.Sprite == null)
        {
            Raylib.DrawRectanglePro(dest, origin, -q.RotationDegrees, tint);
            return;
        }
        var texture = _sprites.Get(q.Sprite);
        // A negative size mirrors the sprite.
        var source = new Rectangle(0, 0, q.Size.X < 0 ? -texture.Width : texture.Width, q.Size.Y < 0 ? -texture.Height : texture.Height);
        Raylib.DrawTexturePro(texture, source, dest, origin, -q.RotationDegrees, tint);
    }
}
