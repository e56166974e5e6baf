using System.Numerics;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// One textured quad of a frame, with everything the sprite batch is given to draw it and the
/// scissor rectangle it is drawn under. Two quads that compare equal put the same pixels on the
/// same place, which is how the kept layer tells what held still from one frame to the next.
/// A <see cref="IsRect"/> quad was given as a destination rectangle (its place in
/// <see cref="Position"/> and its size in <see cref="Scale"/>, never flipped), the rest as a place,
/// an origin, a scale and a turn.
/// </summary>
public readonly record struct Quad(Texture2D Texture, XnaVector2 Position, XnaRectangle Source, XnaColor Color, float Rotation,
    XnaVector2 Origin, XnaVector2 Scale, SpriteEffects Effects, bool IsRect, XnaRectangle Clip)
{
    /// <summary>
    /// The window pixels the quad can touch: its corners' bounding box grown by a pixel on every
    /// side (so rounding never leaves one out), within its scissor rectangle. Empty when nothing shows.
    /// </summary>
    public XnaRectangle Bounds()
    {
        float minX, minY, maxX, maxY;
        if (IsRect)
        {
            minX = Position.X;
            minY = Position.Y;
            maxX = Position.X + Scale.X;
            maxY = Position.Y + Scale.Y;
        }
        else
        {
            float w = Source.Width * Scale.X, h = Source.Height * Scale.Y;
            float ox = -Origin.X * Scale.X, oy = -Origin.Y * Scale.Y;
            if (Rotation == 0f)
            {
                minX = Position.X + Math.Min(ox, ox + w);
                maxX = Position.X + Math.Max(ox, ox + w);
                minY = Position.Y + Math.Min(oy, oy + h);
                maxY = Position.Y + Math.Max(oy, oy + h);
            }
            else
            {
                float cos = MathF.Cos(Rotation), sin = MathF.Sin(Rotation);
                minX = minY = float.PositiveInfinity;
                maxX = maxY = float.NegativeInfinity;
                for (int corner = 0; corner < 4; corner++)
                {
                    float x = ox + (corner & 1) * w, y = oy + (corner >> 1) * h;
                    float px = Position.X + x * cos - y * sin, py = Position.Y + x * sin + y * cos;
                    minX = Math.Min(minX, px);
                    maxX = Math.Max(maxX, px);
                    minY = Math.Min(minY, py);
                    maxY = Math.Max(maxY, py);
                }
            }
        }
        // A quad with a place that is not a number shows nothing the bounds could hold.
        if (!(minX <= maxX && minY <= maxY)) return XnaRectangle.Empty;
        int left = (int)Math.Clamp(MathF.Floor(minX) - 1f, -1e6f, 1e6f), top = (int)Math.Clamp(MathF.Floor(minY) - 1f, -1e6f, 1e6f);
        int right = (int)Math.Clamp(MathF.Ceiling(maxX) + 1f, -1e6f, 1e6f), bottom = (int)Math.Clamp(MathF.Ceiling(maxY) + 1f, -1e6f, 1e6f);
        var box = XnaRectangle.Intersect(new XnaRectangle(left, top, right - left, bottom - top), Clip);
        return box.Width <= 0 || box.Height <= 0 ? XnaRectangle.Empty : box;
    }

    /// <summary>
    /// A 64-bit digest of everything that decides the quad's pixels, for telling which parts of the
    /// window changed: two unequal quads get the same digest with odds of about one in 2^64.
    /// </summary>
    public ulong Signature()
    {
        ulong h = Mix(0x9E3779B97F4A7C15UL, (ulong)(uint)(Texture == null ? 0 : RuntimeHelpers.GetHashCode(Texture)));
        h = Mix(h, Pair(Position.X, Position.Y));
        h = Mix(h, (ulong)(uint)Source.X | (ulong)(uint)Source.Y << 32);
        h = Mix(h, (ulong)(uint)Source.Width | (ulong)(uint)Source.Height << 32);
        h = Mix(h, Color.PackedValue | (ulong)BitConverter.SingleToUInt32Bits(Rotation) << 32);
        h = Mix(h, Pair(Origin.X, Origin.Y));
        h = Mix(h, Pair(Scale.X, Scale.Y));
        h = Mix(h, (ulong)(uint)Effects | (IsRect ? 1UL << 32 : 0UL));
        h = Mix(h, (ulong)(uint)Clip.X | (ulong)(uint)Clip.Y << 32);
        return Mix(h, (ulong)(uint)Clip.Width | (ulong)(uint)Clip.Height << 32);
    }

    static ulong Pair(float a, float b) => BitConverter.SingleToUInt32Bits(a) | (ulong)BitConverter.SingleToUInt32Bits(b) << 32;

    static ulong Mix(ulong h, ulong value)
    {
        h = BitOperations.RotateLeft(h ^ value, 27) * 0x94D049BB133111EBUL;
        return h ^ h >> 31;
    }

    /// <summary>Hands the quad to <paramref name="batch"/> the way it was given.</summary>
    public void DrawInto(SpriteBatch batch)
    {
        if (IsRect)
            batch.Draw(Texture, new XnaRectangle((int)Position.X, (int)Position.Y, (int)Scale.X, (int)Scale.Y), Source, Color);
        else batch.Draw(Texture, Position, Source, Color, Rotation, Origin, Scale, Effects, 0f);
    }
}
