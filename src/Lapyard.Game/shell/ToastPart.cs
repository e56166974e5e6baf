using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.shell;

/// <summary>The information toast for the game's refusal messages; it never blocks a click.</summary>
public sealed class ToastPart : IMapPart
{
    public void Build(MapBuildContext ctx) => ctx.Publish(BuildToast());

    static InformationPopupController BuildToast()
    {
        var toast = new GameObject("Toast");
        toast.Transform.LocalPosition = new Vector3(10, 0, -2);
        toast.Transform.LocalScale = new Vector3(0.005f, 0.005f, 0.01f);
        toast.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, PixelsPerUnit = 1, Size = new Vector2(900, 170), SortOrder = 30 });
        var group = toast.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        Picture("Back", toast, new Vector2(450, 85), new Vector2(900, 170), "ui/toast", preserveAspect: false);
        var text = Label("Message", toast, new Vector2(450, 85), new Vector2(860, 150), "", 60);
        text.Wrap = true;
        var controller = toast.AddComponent(new InformationPopupController { notificationText = text, group = group });
        return controller;
    }
}
