using DailyChallenges;
using Lapyard.Game.content;
using Lapyard.Game.persistence;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;
using Lapyard.Game.maps;

namespace Lapyard.Game.screen;

/// <summary>
/// The one owner of what is open over the map. Every popup, panel, the settings menu and the video
/// open and close through it, and it alone answers "may the map be touched" and "which layer takes
/// input". From the open layers it derives the rest of the screen: the settings menu is hidden while
/// any layer that hides it is open and comes back when the last one closes; the challenge and wheel
/// buttons stand aside likewise; the map bar collapses while anything modal is open. A layer stops
/// taking input the moment its close begins, whatever its fade still shows.
/// </summary>
public sealed class ScreenLayers : Component
{
    readonly List<ScreenLayer> open = new();
    bool menuHidden;
    bool sideButtonsAside;
    bool modal;
    bool applying;
    bool dirty;

    public static ScreenLayers? Instance => GameWorld.Current.Instances.Get<ScreenLayers>();

    /// <summary>After every change of what is open.</summary>
    public event Action? Changed;

    /// <summary>The open layers in the order they opened.</summary>
    public IReadOnlyList<ScreenLayer> Open => open;

    /// <summary>Something that blocks the map is open.</summary>
    public bool AnythingModalOpen => modal;

    /// <summary>The settings menu is hidden for a layer over it.</summary>
    public bool MenuHidden => menuHidden;

    /// <summary>The challenge and wheel buttons stand aside.</summary>
    public bool SideButtonsAside => sideButtonsAside;

    /// <summary>The open layer drawn on top, the one that takes input; null while nothing is open.</summary>
    public ScreenLayer? Top
    {
        get
        {
            if (open.Count == 0) return null;
            if (open.Count == 1) return open[0].Visible ? open[0] : null;
            ScreenLayer? top = null;
            foreach (var layer in open)
                if (layer.Visible && (top == null || DrawOrder.Compare(layer.Root, top.Root) >= 0)) top = layer;
            return top;
        }
    }

    public bool IsOpen(ScreenLayer layer) => open.Contains(layer);

    /// <summary>The map's owner of layers, or null with an error naming the component that asked (every map is built with one).</summary>
    public static ScreenLayers? For(Component asking) => Collaborators.Require<ScreenLayers>(asking);

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    // The HUD pieces a change of layers moves, found once when the map starts (see Collaborators);
    // they are built after this owner, so a layer that opens while the map is still loading looks them up.
    DailyChallengePrompt? challengePrompt;
    LevelButtons? mapBar;

    protected override void OnStarted()
    {
        challengePrompt = Collaborators.Require<DailyChallengePrompt>(this);
        mapBar = Collaborators.Require<LevelButtons>(this);
    }

    DailyChallengePrompt? ChallengePrompt => IsStarted ? challengePrompt : DailyChallengePrompt.Instance;
    LevelButtons? MapBar => IsStarted ? mapBar : LevelButtons.Instance;

    /// <summary>Opens a layer (again opening an open one changes nothing).</summary>
    public void Show(ScreenLayer layer)
    {
        layer.TakeInput(true);
        if (open.Contains(layer)) return;
        open.Add(layer);
        World.Log.Debug("Screen: " + layer.Name + " opened");
        Apply();
    }

    /// <summary>Closes a layer: it takes no input from now on, while its own close animation may still play.</summary>
    public void Hide(ScreenLayer layer)
    {
        if (!open.Remove(layer)) return;
        layer.TakeInput(false);
        World.Log.Debug("Screen: " + layer.Name + " closed");
        Apply();
    }

    /// <summary>Escape, or a pad's back button: dismisses the top layer as its close control would. False when nothing could be dismissed.</summary>
    public bool DismissTop()
    {
        if (Top is not { } top) return false;
        if (top.Dismiss is { } dismiss)
        {
            dismiss();
            return true;
        }
        if (top.Root == null || LayerButtons.Close(top.Root) is not { } close) return false;
        close.Press();
        return true;
    }

    // What follows from the open layers. A change it makes (the challenge panel closing as its button
    // stands aside) comes back here; it is applied once the current pass has finished.
    void Apply()
    {
        if (applying)
        {
            dirty = true;
            return;
        }
        applying = true;
        try
        {
            do
            {
                dirty = false;
                ApplyOnce();
            }
            while (dirty);
        }
        finally
        {
            applying = false;
        }
        Changed?.Invoke();
    }

    void ApplyOnce()
    {
        bool aside = open.Exists(l => l.HidesSideButtons);
        if (aside != sideButtonsAside)
        {
            sideButtonsAside = aside;
            if (ChallengePrompt is { } prompt)
            {
                if (aside) prompt.HideHUD();
                else prompt.ShowHUD();
            }
        }
        bool hidden = open.Exists(l => l.HidesMenu);
        if (hidden != menuHidden)
        {
            menuHidden = hidden;
            if (FoldoutMenu.Instance is { } menu)
            {
                if (hidden) menu.DeactivateFoldout();
                else menu.ActivateFoldout();
            }
        }
        bool blocking = open.Exists(l => l.Modal);
        if (blocking != modal)
        {
            modal = blocking;
            MapBar?.Apply(blocking);
        }
    }
}
