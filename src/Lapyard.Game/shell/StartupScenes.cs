/*
 * Builds two scenes entirely in code, with no scene asset behind them. The first sets up a camera
 * and a full-screen splash, then creates the objects that decide how start-up goes on and that
 * manage the maps. The second lays out a consent panel whose text, tick box and button are handed
 * to one screen component. That component's consent event is what records the answer and loads the
 * main map. Both scenes get their camera from the same helper.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Game.persistence;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;
using Lapyard.Game.maps;

namespace Lapyard.Game.shell;

/// <summary>The two scenes before the first map: the start-up scene with the splash, and the consent scene.</summary>
public static class StartupScenes
{
    public const string FirstSceneName = "Startup";
    public const string ConsentSceneName = "GDPR";
    public const string PrivacyAddress = "https://lapyard.example/privacy";

    public const string ConsentTitle = "Your privacy";
    /// <summary>
    /// The whole string, link tag and address included, also serves as the label's translation
    /// term. Changing the wording or the address therefore changes the key that the locale tables
    /// must hold.
    /// </summary>
    public const string ConsentText =
        "Lapyard shows videos you choose to watch for rewards, and keeps a little data on this computer to run the game. "
        + "You can read how in our <link=\"" + PrivacyAddress + "\">privacy policy</link>.";
    public const string ConsentTick = "I have read and agree to the privacy policy";
    public const string ConsentAccept = "ACCEPT";

    /// <summary>Build index 0: the splash, the start-up decision and the map manager for the whole run.</summary>
    public static void BuildFirst(SceneBuildContext _)
    {
        Camera(Navy);
        // Order 200 puts the splash above the consent canvas (10) and the toast canvas (30).
        var splash = Canvas("Splash", 200);
        splash.AddComponent(new CanvasGroup());
        var picture = Stretched("SplashPicture", splash);
        picture.AddComponent(new Image { Sprite = "ground/main", PreserveAspect = false, RaycastTarget = true });
        Picture("Car", picture, new Vector2(540, 860), new Vector2(520, 420), "car/iso/9");
        Label("Title", picture, new Vector2(540, 1180), new Vector2(1000, 200), "Lapyard", 150, outline: 12).Term = "Lapyard";
        splash.AddComponent(new SplashScreenHelper { AndroidObject = picture });

        new GameObject("StartupDecision").AddComponent(new LoadOptionalGDPR());
        LevelManagerObject.Build();
    }

    /// <summary>Build index 1: the consent screen; accepting records consent and opens the first map.</summary>
    public static void BuildConsent(SceneBuildContext _)
    {
        var camera = Camera(Color.FromHex("#6FC276"));
        var canvas = Canvas("Consent", 10);
        Stretched("Ground", canvas).AddComponent(new Image { Sprite = "ground/main", PreserveAspect = false });
        Backdrop(canvas, 0.45f);
        var panel = Rect("Panel", canvas, new Vector2(540, 960), new Vector2(900, 1060));
        panel.AddComponent(new Image { Sprite = "ui/panel", PreserveAspect = false, RaycastTarget = true });
        // Child positions count from the panel's top left corner with y downwards. Centred at y 20
        // and 180 tall, the ribbon runs from -70 to 110, so it stands 70 out above the panel.
        var ribbon = Picture("Ribbon", panel, new Vector2(450, 20), new Vector2(820, 180), "ui/ribbon", preserveAspect: false);
        Label("Title", ribbon.GameObject, new Vector2(410, 80), new Vector2(720, 110), ConsentTitle, 72).Term = ConsentTitle;
        Picture("Icon", panel, new Vector2(450, 250), new Vector2(200, 200), "icon/star");

        var body = Label("Text", panel, new Vector2(450, 530), new Vector2(780, 330), ConsentText, 44, Navy, outline: 0);
        body.Term = ConsentText;
        body.Wrap = true;
        // The text must receive pointer events, or the link inside it could not be clicked.
        body.RaycastTarget = true;
        // OpenHyperlinks ignores clicks while its m_Camera is null. It is not set here; the screen
        // component below receives both this component and the camera.
        var links = body.GameObject.AddComponent(new OpenHyperlinks { text = body });

        var toggleRow = Rect("Tick", panel, new Vector2(450, 770), new Vector2(800, 120));
        var box = Picture("Box", toggleRow, new Vector2(60, 60), new Vector2(96, 96), "ui/bar_back", preserveAspect: false);
        box.RaycastTarget = true;
        var check = Picture("Checkmark", box.GameObject, new Vector2(48, 48), new Vector2(64, 64), "ui/circle", Color.FromHex("#43A047"), preserveAspect: false);
        var tick = Label("TickLabel", toggleRow, new Vector2(460, 60), new Vector2(660, 120), ConsentTick, 38, Navy, TextAnchor.MiddleLeft, outline: 0);
        tick.Term = ConsentTick;
        // Two lines rather than a tiny one: the sentence is long in every language.
        tick.Wrap = true;
        var toggle = toggleRow.AddComponent(new Toggle { Checkmark = check, TargetGraphic = box });
        // A transparent image makes the full 800 by 120 row a pointer target, so a press on the
        // words reaches the toggle as well as one on the 96-wide box.
        toggleRow.AddComponent(new Image { Sprite = null, Color = Color.Clear, RaycastTarget = true });

        // The press action is empty because the button is passed to the screen component, and the
        // work of accepting hangs on OnConsented.
        var accept = Button("AcceptButton", panel, new Vector2(450, 950), new Vector2(460, 150), "ui/button_green", () => { });
        Label("Label", accept.GameObject, new Vector2(230, 75), new Vector2(420, 110), ConsentAccept, 60, outline: 5).Term = ConsentAccept;

        var screen = canvas.AddComponent(new UI_GDPRScreen { camera = camera, toggle = toggle, accept = accept, hyperlink = links });
        // Consent is registered ahead of the scene load, so keep this order: the answer should be
        // recorded before this scene is left.
        screen.OnConsented.AddListener(CheckForGDPR.ConsentToGDPR);
        screen.OnConsented.AddListener(() => screen.World.Scenes.LoadScene(Maps.Main.SceneName));
        gamepad.PadPart.BuildControls(onMap: false);
    }

    static Camera Camera(Color background)
    {
        // Using the map scenes' CameraSize keeps the same world scale here as on the maps.
        var o = new GameObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.LocalPosition = new Vector3(0, 0, -10);
        return o.AddComponent(new Camera { OrthographicSize = MapSceneBuilder.CameraSize, Background = background });
    }
}
