using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Game.screen;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.shell;

/// <summary>
/// After a run that closed unexpectedly, the first map shown says so and where the crash report is,
/// once per run. It sits above every popup and takes every press until it is closed.
/// </summary>
public sealed class CrashNotice : Component
{
    public const string Title = "Sorry!";
    public const string Message = "Lapyard closed unexpectedly last time.";
    public const string Where = "A crash report was saved as:";

    public GameObject panel = null!;
    public Text message = null!;

    sealed class Shown
    {
        public bool Done;
    }

    public bool IsShowing => panel.ActiveSelf;

    ScreenLayer? layer;

    // On a map the notice is the top layer while it shows: the map waits and keys reach only its buttons (Escape is OK).
    ScreenLayer Layer => layer ??= new ScreenLayer("crash notice", panel, LayerEffects.Modal, PressedClose);

    protected override void OnStarted()
    {
        var report = World.Services.Platform.PreviousCrashReport;
        var once = World.State<Shown>();
        if (report == null || once.Done)
        {
            panel.SetActive(false);
            return;
        }
        once.Done = true;
        var l = World.Services.Localization;
        message.Value = l.Translate(Message) + "\n\n" + l.Translate(Where) + "\n" + report;
        panel.SetActive(true);
        ScreenLayers.For(this)?.Show(Layer);
        World.Log.Warning("On screen: " + Message + " " + report);
    }

    public void PressedClose()
    {
        World.Services.Sound.Play("sfx_button");
        ScreenLayers.For(this)?.Hide(Layer);
        panel.SetActive(false);
    }

    public void PressedOpenFolder()
    {
        World.Services.Sound.Play("sfx_button");
        // The notice covers the toast, so where the folder is goes under its own text, once.
        AboutRow.OpenDataFolder(this, said =>
        {
            if (!message.Value.EndsWith(said, StringComparison.Ordinal)) message.Value += "\n\n" + said;
        });
    }

    /// <summary>The notice's objects on a canvas of their own above the popups, its ribbon in the map's colours.</summary>
    public static CrashNotice Build(GameObject canvas, string ribbonSprite = "ui/ribbon")
    {
        CrashNotice? notice = null;
        var root = Stretched("CrashNotice", canvas);
        var holder = Stretched("Notice", root);
        Backdrop(holder);
        var box = Rect("Panel", holder, new Vector2(540, 900), new Vector2(920, 760));
        box.AddComponent(new Image { Sprite = "ui/panel", PreserveAspect = false, RaycastTarget = true });
        var ribbon = Picture("Ribbon", box, new Vector2(460, 20), new Vector2(800, 180), ribbonSprite, preserveAspect: false);
        Label("Title", ribbon.GameObject, new Vector2(400, 80), new Vector2(700, 110), Title, 76).Term = Title;
        var text = Label("Message", box, new Vector2(460, 340), new Vector2(820, 360), "", 44, outline: 4);
        text.Wrap = true;
        var open = Button("CrashNoticeOpenFolder", box, new Vector2(250, 640), new Vector2(380, 130), "ui/button_blue", () => notice?.PressedOpenFolder());
        Label("Label", open.GameObject, new Vector2(190, 65), new Vector2(350, 110), "OPEN FOLDER", 42, outline: 4).Term = "OPEN FOLDER";
        var ok = Button("CrashNoticeClose", box, new Vector2(670, 640), new Vector2(380, 130), "ui/button_green", () => notice?.PressedClose());
        Label("Label", ok.GameObject, new Vector2(190, 65), new Vector2(350, 110), "OK", 52).Term = "OK";
        return notice = root.AddComponent(new CrashNotice { panel = holder, message = text });
    }
}
