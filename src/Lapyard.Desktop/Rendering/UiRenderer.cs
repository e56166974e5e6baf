/*
 * Turns the draw items gathered from a world's canvases into painter calls, in one pass for
 * world-space canvases and one for screen-space ones. Each pass has its own item list, sets or
 * lifts the clip for every item, converts centre and lengths to window pixels and hands them to
 * DrawItem. Clip rectangles reach the painter in canvas units, without the letterbox conversion
 * that centres and sizes go through.
 */
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.UI;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Draws the canvases' draw lists: world-space canvases right after the world, through the camera,
/// and screen-space canvases on top, through the letterbox. Clip rectangles (scroll viewports)
/// become scissor rectangles. The item lists are kept between frames.
/// </summary>
public sealed class UiRenderer(Func<string, float?> aspectOf)
{
    readonly List<UiDrawItem> screenItems = new();
    readonly List<UiDrawItem> worldItems = new();

    public int LastItemCount => screenItems.Count + worldItems.Count;

    public void DrawWorldCanvases(GameWorld world, Camera camera, Painter painter)
    {
        UiDrawList.CollectWorld(world, worldItems);
        if (worldItems.Count == 0) return;
        var view = new WorldRenderer.View(camera, painter.Box);
        for (int i = 0; i < worldItems.Count; i++)
        {
            var item = worldItems[i];
            if (item.HasClip)
            {
                // World rects have y up: their top edge on screen is the larger y.
                var a = camera.WorldToScreen(new System.Numerics.Vector3(item.Clip.Left, item.Clip.Bottom, 0f));
                var b = camera.WorldToScreen(new System.Numerics.Vector3(item.Clip.Right, item.Clip.Top, 0f));
                painter.SetClip(new System.Drawing.RectangleF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
            }
            else painter.SetClip(null);
            var centre = view.ToWindow(new System.Numerics.Vector3(item.Center, 0f));
            // Font size and outline width are world units here, so world text grows and shrinks
            // with the camera's zoom like the sprites do.
            DrawItem(item, painter, centre, item.Size * view.PixelsPerUnit, item.FontSize * view.PixelsPerUnit, item.OutlineWidth * view.PixelsPerUnit);
        }
        // Without this the last item's clip would also cut whatever the painter draws next.
        painter.SetClip(null);
    }

    public void DrawScreenCanvases(GameWorld world, Painter painter)
    {
        UiDrawList.Collect(world, screenItems);
        var box = painter.Box;
        for (int i = 0; i < screenItems.Count; i++)
        {
            var item = screenItems[i];
            painter.SetClip(item.HasClip ? new System.Drawing.RectangleF(item.Clip.X, item.Clip.Y, item.Clip.Width, item.Clip.Height) : null);
            var c = box.CanvasToWindow(item.Center);
            DrawItem(item, painter, new XnaVector2(c.X, c.Y), item.Size * box.Scale, item.FontSize * box.Scale, item.OutlineWidth * box.Scale);
        }
        painter.SetClip(null);
    }

    void DrawItem(in UiDrawItem item, Painter painter, XnaVector2 centre, System.Numerics.Vector2 size, float fontPx, float outlinePx)
    {
        if (item.Kind == UiDrawKind.Text)
        {
            // The alignment counts row by row from the top left, three to a row: 5 gives 5 % 3 *
            // 0.5 = 1 (right) and 5 / 3 * 0.5 = 0.5 (middle).
            int anchor = (int)item.Alignment;
            painter.DrawText(item.Text!, fontPx, centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y,
                anchor % 3 * 0.5f, anchor / 3 * 0.5f, item.Wrap, Painter.ToXna(item.Color), Painter.ToXna(item.OutlineColor), outlinePx);
            return;
        }

        var tint = item.Material is { } m ? item.Color * m.Color : item.Color;
        var color = Painter.ToXna(tint);
        float w = size.X, h = size.Y;
        // Shrinks the box to the sprite's shape about the same centre: 200 by 100 with aspect 1
        // becomes 100 by 100. An unknown aspect leaves the sprite stretched, and an empty box is
        // skipped because it has no ratio to compare.
        if (item.PreserveAspect && item.Sprite != null && aspectOf(item.Sprite) is float aspect && w > 0 && h > 0)
        {
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
        }
        // A partial fill takes a corner instead of a centre and ignores the item's rotation; at a
        // full 1 the item takes the plain path below and is rotated again.
        if (item.ImageType == ImageType.Filled && item.FillAmount < 1f)
        {
            painter.SpriteFilled(item.Sprite, centre.X - w / 2f, centre.Y - h / 2f, w, h, item.FillAmount,
                vertical: item.FillMethod == FillMethod.Vertical, color);
            return;
        }
        painter.Sprite(item.Sprite, centre, w, h, -item.Rotation * MathF.PI / 180f, color);
    }
}
