using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.shell;

/// <summary>The information toast for the game's refusal messages; it never blocks a click.</summary>
public sealed class ToastPart : IMapPart
{
    /// <summary>Above the popups (20), so a refusal is seen whatever is open.</summary>
    public const int CanvasOrder = 30;

    public void Build(MapBuildContext ctx) => ctx.Publish(BuildToast(InfieldCentre(ctx.Map.RacePoints)));

    /// <summary>The middle of the track's infield, where a message hides no car and no button.</summary>
    static Vector2 InfieldCentre(Vector2[] racePoints)
    {
        if (racePoints.Length == 0) return Vector2.Zero;
        var sum = Vector2.Zero;
        foreach (var p in racePoints) sum += p;
        return sum / racePoints.Length;
    }

    static InformationPopupController BuildToast(Vector2 at)
    {
        var canvas = Canvas("ToastCanvas", CanvasOrder);
        var centre = new Vector2(540 + at.X * MapSceneBuilder.PixelsPerUnit, 960 - at.Y * MapSceneBuilder.PixelsPerUnit);
        var toast = Rect("Toast", canvas, centre, new Vector2(900, 170));
        var group = toast.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        Picture("Back", toast, new Vector2(450, 85), new Vector2(900, 170), "ui/toast", preserveAspect: false);
        var text = Label("Message", toast, new Vector2(450, 85), new Vector2(860, 150), "", 60);
        text.Wrap = true;
        // A long message (a file's path) takes smaller letters rather than running out of the box.
        if (text.GameObject.GetComponent<TextFit>() is { } fit) fit.minScale = 0.45f;
        return toast.AddComponent(new InformationPopupController { notificationText = text, group = group });
    }
}
