using Lapyard.Game.content;
using Lapyard.Game.presentation;
using Lapyard.Game.economy;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.comfort;

/// <summary>
/// The settings menu's "more" panel: number notation, UI scale, reduced motion and the automation
/// switches. Every choice is kept in the settings store, never in a map's save, and applies at once.
/// </summary>
public sealed class ComfortMenu : Component
{
    public const string Animation = "ComfortMenu";
    public const string UiScaleKey = "UiScalePercent";
    public const string ReducedMotionKey = "ReducedMotion";
    /// <summary>
    /// The sizes offered. The widest popups fill most of the view at 100 %, so none can grow past about
    /// 120 % and stay whole; a larger step would look the same as this last one (a stored 125 or 150
    /// reads as 120).
    /// </summary>
    public static readonly int[] UiScales = [90, 100, 110, 120];

    public GameObject? root;
    /// <summary>The canvas of the popups, which the UI scale sizes.</summary>
    public GameObject? popups;
    public Text? notationLabel;
    public Text? scaleLabel;
    public Text? motionLabel;
    public Text?[] automationLabels = new Text?[3];
    public Text? pauseLabel;
    public Image?[] automationSwitches = new Image?[3];
    public Text? deskSpotLabel;

    bool isOpen;
    ScreenLayer? layer;

    ScreenLayer Layer => layer ??= ScreenPopup.Layer("comfort menu", root ?? GameObject);

    public static ComfortMenu? Instance => GameWorld.Current.Instances.Get<ComfortMenu>();

    // Collaborators, found on first use and kept (see Collaborators).
    AutomationController? automationController;
    AutomationController? Automation => Collaborators.Keep(ref automationController, this);
    InformationPopupController? informationPopupController;
    InformationPopupController? Toast => Collaborators.Keep(ref informationPopupController, this);
    Lapyard.Game.desk.DeskMode? deskMode;
    Lapyard.Game.desk.DeskMode? Desk => Collaborators.Keep(ref deskMode, this);
    public bool IsOpen => isOpen;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        (root ?? GameObject).SetActive(false);
        // Hands the stored choice to the tweens at creation; otherwise this class would not pass
        // it on until the motion row was pressed.
        World.Tweens.ReducedMotion = ReducedMotion;
    }


    public int UiScalePercent
    {
        get
        {
            int stored = World.Services.Settings.GetInt(UiScaleKey, 100);
            // A stored 500 reads as 150 and a stored 20 as 90, but a value between the listed
            // steps, such as 105, passes unchanged.
            return Math.Clamp(stored, UiScales[0], UiScales[^1]);
        }
    }

    public bool ReducedMotion => World.Services.Settings.GetInt(ReducedMotionKey, 0) == 1;

    public void Show()
    {
        isOpen = true;
        ScreenPopup.Open(this, Layer, Animation);
        Refresh();
    }

    public void Hide()
    {
        if (!isOpen) return;
        isOpen = false;
        ScreenPopup.Close(this, Layer, Animation);
    }

    public void PressedNotation()
    {
        World.Services.Sound.Play("sfx_button");
        // Set stores the choice and tells the amount labels to rewrite themselves, so just this
        // panel's own text is left to refresh.
        NumberNotation.Set(NumberNotation.Next(NumberNotation.Current));
        Refresh();
    }

    public void PressedUiScale()
    {
        World.Services.Sound.Play("sfx_button");
        // From 150 (index 4) the step wraps to 90. A stored value that is not in the list gives
        // index -1, so the next one is also 90.
        int at = Array.IndexOf(UiScales, UiScalePercent);
        int next = UiScales[(at + 1) % UiScales.Length];
        World.Services.Settings.SetInt(UiScaleKey, next);
        World.Services.Settings.Save();
        ApplyUiScale();
        Refresh();
    }

    public void PressedReducedMotion()
    {
        World.Services.Sound.Play("sfx_button");
        World.Services.Settings.SetInt(ReducedMotionKey, ReducedMotion ? 0 : 1);
        World.Services.Settings.Save();
        World.Tweens.ReducedMotion = ReducedMotion;
        Refresh();
    }

    public void PressedAutomation(int rung)
    {
        World.Services.Sound.Play("sfx_button");
        var r = (AutomationRung)rung;
        if (Automation is not { } auto) return;
        if (!AutomationController.IsUnlocked(r))
        {
            Toast?.ShowNotification(Localized.Format(World.Services.Localization, "Unlocks at level {0}", AutomationController.UnlockLevels[rung]));
            return;
        }
        auto.SetEnabled(r, !auto.IsEnabled(r));
        Refresh();
    }

    public void PressedPause()
    {
        World.Services.Sound.Play("sfx_button");
        if (Automation is { } auto) auto.SetPaused(!auto.Paused);
        Refresh();
    }

    /// <summary>
    /// Moves the data folder to the folder whose path is on the clipboard: everything is written one
    /// last time, then the host copies, checks and reads back every file before playing on there.
    /// </summary>
    public void PressedMoveFolder()
    {
        World.Services.Sound.Play("sfx_button");
        var text = World.Services.Localization;
        var toast = Toast;
        void Say(string message)
        {
            if (toast != null) toast.ShowNotification(message);
            else World.Log.Error("No notification popup to say: " + message);
        }
        // The host offers no mover where the data folder cannot move (a host without a disk of its own).
        if (World.Services.DataFolder is not { } mover)
        {
            Say(text.Translate("This copy of the game cannot move its data folder"));
            return;
        }
        var target = World.Services.Clipboard.GetText()?.Trim();
        if (string.IsNullOrEmpty(target) || target.Contains('\n'))
        {
            Say(text.Translate("Copy the path of a new or empty folder, then press again"));
            return;
        }
        var savePoint = Lapyard.Game.persistence.SavePoint.Current;
        savePoint.Commit(force: true);
        // The copy is read back against these files: every write is on disk first.
        savePoint.Flush();
        // Saves that are not reaching the disk would move stale: they are mended first.
        if (savePoint.Problem is { } problem)
        {
            Say(Localized.Format(text, "Not moved: {0}", problem));
            return;
        }
        var current = World.Services.Files;
        var refusal = mover.MoveTo(target, moved => Lapyard.Game.persistence.DataFolderReadBack.Check(current, moved));
        Say(refusal == null ? Localized.Format(text, "Data folder moved to {0}", current.Root) : Localized.Format(text, "Not moved: {0}", refusal));
        Refresh();
    }

    public void PressedDeskSpot()
    {
        World.Services.Sound.Play("sfx_button");
        Desk?.PressedNextSpot();
        Refresh();
    }

    /// <summary>
    /// Sizes every popup by the chosen scale about the screen's centre, as far as it stays whole inside the view;
    /// each popup's backdrop keeps covering the whole screen.
    /// </summary>
    public void ApplyUiScale()
    {
        if (popups == null) return;
        float wanted = UiScalePercent / 100f;
        foreach (var popup in popups.Children)
        {
            if (popup.GetComponent<CanvasGroup>() == null) continue;
            // Each popup grows as far as it can and stays whole inside the view.
            float s = PopupFit.Scale(popup, wanted);
            popup.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
            foreach (var child in popup.Children)
                if (child.Name == "Backdrop") child.Transform.LocalScale = new System.Numerics.Vector3(1 / s, 1 / s, 1);
        }
    }

    void Refresh()
    {
        var text = World.Services.Localization;
        string code = text.CurrentCode;
        if (notationLabel != null) notationLabel.Value = Localized.Format(text, "Numbers: {0}", NumberNotation.Sample(NumberNotation.Current, code));
        if (scaleLabel != null) scaleLabel.Value = Localized.Format(text, "UI scale: {0} %", UiScalePercent);
        if (motionLabel != null) motionLabel.Value = text.Translate(ReducedMotion ? "Reduced motion: on" : "Reduced motion: off");
        var auto = Automation;
        for (int i = 0; i < 3; i++)
        {
            var r = (AutomationRung)i;
            bool unlocked = AutomationController.IsUnlocked(r);
            bool on = auto?.IsEnabled(r) == true;
            if (automationLabels[i] is { } label)
                label.Value = Localized.Format(text, unlocked ? (on ? "{0}: on" : "{0}: off") : "{0}: level {1}", text.Translate(AutomationController.Names[i]), AutomationController.UnlockLevels[i]);
            if (automationSwitches[i] is { } sw) sw.Sprite = !unlocked ? "ui/button_grey" : on ? "ui/button_green" : "ui/button_blue";
        }
        if (deskSpotLabel != null && Desk is { } desk)
            deskSpotLabel.Value = Localized.Format(text, "Desk place: {0}", text.Translate(Lapyard.Game.desk.DeskMode.SpotName(desk.Spot)));
        if (pauseLabel != null) pauseLabel.Value = text.Translate(auto?.Paused == true ? "Automation paused (P)" : "Automation runs (P)");
    }
}

/// <summary>
/// Sizes the popups by the stored UI scale once every part of the map has built its popups (the
/// "more" panel itself stays inactive, so it cannot do this when it starts).
/// </summary>
public sealed class UiScaleApplier : Component
{
    protected override void OnStarted() => Collaborators.Require<ComfortMenu>(this)?.ApplyUiScale();
}
