using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Desktop.Rendering;

/// <summary>The font library's glyphs written down on a painter as quads, as its own sprite batch drawing would place them.</summary>
internal sealed class GlyphQuads(Painter painter, GraphicsDevice device) : IFontStashRenderer
{
    public GraphicsDevice GraphicsDevice { get; } = device;

    public void Draw(Texture2D texture, XnaVector2 pos, XnaRectangle? src, XnaColor color, float rotation, XnaVector2 scale, float depth) =>
        painter.Add(texture, pos, src ?? new XnaRectangle(0, 0, texture.Width, texture.Height), color, rotation, XnaVector2.Zero, scale,
            SpriteEffects.None);
}
