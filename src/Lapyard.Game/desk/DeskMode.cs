using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.screen;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;

namespace Lapyard.Game.desk;

/// <summary>
/// Desk mode: the game drawn small beside the player's work. The window shrinks to the track with
/// its racing cars, the balance, the income and a compact Buy button, kept above other windows at
/// the edge or corner the player picked. The map's own HUD and popups are hidden, not closed, so
/// they come back as they were when the player clicks the strip or presses the key again. Nothing
/// is paid differently: the compact Buy presses the map's Buy button, and the game runs on in full.
/// </summary>
public sealed class DeskMode : Component, IFrameStep
{
    public const string SpotKey = "DeskSpot";
    /// <summary>The settings key remembering whether the player left desk mode on (1) or off (0, or absent in settings from before).</summary>
    public const string OnKey = "DeskMode";
    public const string WaitingText = "Click to see what is waiting";

    /// <summary>What the strip shows of the 1080 × 1920 view: the balance and income above the track.</summary>
    public const float RegionX = 0, RegionY = 0, RegionWidth = 1080, RegionHeight = 900;

    public GameObject? root;
    public Text? balanceLabel;
    public Text? incomeLabel;
    public Text? priceLabel;
    public Button? buyButton;
    /// <summary>What the strip says of what it cannot show: the toast of the moment (a refused Buy), or that a popup waits.</summary>
    public Text? noticeLabel;
    /// <summary>The map's canvases the strip hides while it shows: the HUD and the popups.</summary>
    public CanvasGroup?[] hidden = [];

    bool isOn;
    ScreenLayer? layer;

    // Collaborators, found on first use and kept (see Collaborators).
    GameController? gameController;
    GameController? Game => Collaborators.Keep(ref gameController, this);
    RaceController? raceController;
    RaceController? Race => Collaborators.Keep(ref raceController, this);
    ScreenLayers? screenLayers;
    ScreenLayers? Layers => Collaborators.Keep(ref screenLayers, this);
    Lapyard.Game.shell.InformationPopupController? informationPopupController;
    Lapyard.Game.shell.InformationPopupController? Toast => Collaborators.Keep(ref informationPopupController, this);

    public static DeskMode? Instance => GameWorld.Current.Instances.Get<DeskMode>();

    public bool IsOn => isOn;

    /// <summary>The edge or corner the strip stands at, as the player last chose it (top right at first).</summary>
    public ScreenSpot Spot
    {
        get
        {
            var stored = World.Services.Settings.GetString(SpotKey);
            return Enum.TryParse<ScreenSpot>(stored, out var spot) && Enum.IsDefined(spot) ? spot : ScreenSpot.TopRight;
        }
    }

    /// <summary>The term naming an edge or corner in the settings menu.</summary>
    public static string SpotName(ScreenSpot spot) => spot switch
    {
        ScreenSpot.TopRight => "top right",
        ScreenSpot.Top => "top",
        ScreenSpot.TopLeft => "top left",
        ScreenSpot.Left => "left",
        ScreenSpot.BottomLeft => "bottom left",
        ScreenSpot.Bottom => "bottom",
        ScreenSpot.BottomRight => "bottom right",
        _ => "right",
    };

    ScreenLayer Layer => layer ??= new ScreenLayer("desk strip", root ?? GameObject, LayerEffects.HidesMenu | LayerEffects.HidesSideButtons, Leave);

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        (root ?? GameObject).SetActive(false);
    }

    protected override void OnDestroyed()
    {
        // Leaving the map in desk mode gives the next screen the whole window back.
        if (isOn) World.Window.ShowFull();
    }

    public void Toggle()
    {
        if (isOn) Leave();
        else Enter();
    }

    public void Enter()
    {
        if (isOn) return;
        if (Layers is not { } layers) return;
        isOn = true;
        foreach (var group in hidden)
        {
            if (group == null) continue;
            // Still pressable by code (the compact Buy presses the map's own button), but neither drawn nor hit.
            group.Alpha = 0;
            group.BlocksRaycasts = false;
        }
        (root ?? GameObject).SetActive(true);
        layers.Show(Layer);
        Mirror();
        World.Window.ShowCompact(new CompactView(RegionX, RegionY, RegionWidth, RegionHeight, Spot));
        Remember(true);
        World.Log.Debug("Desk mode on at " + Spot);
    }

    /// <summary>Turns desk mode on when the player left it on, as the map starts.</summary>
    public void RestoreRemembered()
    {
        if (World.Services.Settings.GetInt(OnKey) == 1) Enter();
    }

    void Remember(bool on)
    {
        var settings = World.Services.Settings;
        settings.SetInt(OnKey, on ? 1 : 0);
        settings.Save();
    }

    public void Leave()
    {
        if (!isOn) return;
        isOn = false;
        foreach (var group in hidden)
        {
            if (group == null) continue;
            group.Alpha = 1;
            group.BlocksRaycasts = true;
        }
        (root ?? GameObject).SetActive(false);
        Layers?.Hide(Layer);
        World.Window.ShowFull();
        World.Window.Animating = false;
        Remember(false);
        World.Log.Debug("Desk mode off");
    }

    /// <summary>The next edge or corner, kept in the settings; an open strip moves there at once.</summary>
    public void PressedNextSpot()
    {
        var next = (ScreenSpot)(((int)Spot + 1) % Enum.GetValues<ScreenSpot>().Length);
        World.Services.Settings.SetString(SpotKey, next.ToString());
        World.Services.Settings.Save();
        if (isOn) World.Window.ShowCompact(new CompactView(RegionX, RegionY, RegionWidth, RegionHeight, next));
    }

    public void PressedBuy()
    {
        if (Game?.buyButton is { } buy) buy.Press();
        else World.Log.Error(nameof(DeskMode) + ": the map has no Buy button to press");
        Mirror();
    }

    public void Step()
    {
        if (!isOn) return;
        Mirror();
        World.Window.Animating = Race is { ActiveRacers.Count: > 0 };
    }

    /// <summary>Copies what the strip shows from the map's own labels, and tells the window when any of it changed.</summary>
    void Mirror()
    {
        if (Game is not { } game) return;
        bool changed = Copy(game.balanceLabel, balanceLabel) | Copy(game.incomePerSecondLabel, incomeLabel) | Copy(game.carPriceLabel, priceLabel);
        if (buyButton != null && game.buyButton != null && buyButton.Interactable != game.buyButton.IsInteractable())
        {
            buyButton.Interactable = game.buyButton.IsInteractable();
            changed = true;
        }
        changed |= Copy(Notice(), noticeLabel);
        if (changed) World.Window.MarkChanged();
    }

    /// <summary>
    /// The toast lies outside the strip and popups are hidden in it, so without this a refused Buy
    /// ("No more space") or a popup that stopped the game's automation would show nothing at all.
    /// </summary>
    string Notice()
    {
        if (Toast is { IsActive: true, CurrentText: { Length: > 0 } toast }) return toast;
        if (Layers is { } layers)
            foreach (var open in layers.Open)
                if (open != layer && open.Modal) return World.Services.Localization.Translate(WaitingText);
        return "";
    }

    static bool Copy(string from, Text? to)
    {
        if (to == null || to.Value == from) return false;
        to.Value = from;
        return true;
    }

    static bool Copy(Text? from, Text? to)
    {
        if (from == null || to == null || to.Value == from.Value) return false;
        to.Value = from.Value;
        return true;
    }
}

/// <summary>
/// Puts desk mode back as the player left it when the map starts: the strip's own object stays
/// inactive until it shows, so it cannot do this itself.
/// </summary>
public sealed class DeskModeAtStart : Component
{
    protected override void OnStarted() => Collaborators.Require<DeskMode>(this)?.RestoreRemembered();
}
