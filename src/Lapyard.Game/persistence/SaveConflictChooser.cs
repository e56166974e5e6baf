using Lapyard.Game.comfort;
using Lapyard.Game.content;
using Lapyard.Game.presentation;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Platform.Engine;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;

namespace Lapyard.Game.persistence;

/// <summary>
/// When a sync tool left a copy of this map's save beside it (two computers played on one save),
/// the game never picks one by itself: once the map has loaded, this popup shows both, with the
/// date, the balance and the best car of each, and the player chooses the one to play on. The other
/// is kept as the map's newest backup (the restore list shows it) and the copy's file is taken away,
/// so the question is asked once. There is no close button and Escape does nothing: the only ways
/// out are the two choices. Of several copies one is asked about at a time, the next when the map
/// opens again.
/// </summary>
public sealed class SaveConflictChooser : Component, IFrameStep
{
    public const string Animation = "SaveConflict";
    public const string ThisText = "This computer: {0}";
    public const string CopyText = "The other copy: {0}";

    public GameObject? root;
    public Text? currentLabel;
    public Text? copyLabel;

    bool looked;
    bool isOpen;
    ScreenLayer? layer;
    SaveSummary? current;
    SaveSummary? copy;

    public static SaveConflictChooser? Instance => GameWorld.Current.Instances.Get<SaveConflictChooser>();
    public bool IsOpen => isOpen;
    public SaveSummary? Current => current;
    public SaveSummary? Copy => copy;

    ScreenLayer Layer => layer ??= ScreenPopup.Layer("save conflict", root ?? GameObject);

    // Collaborators, found on first use and kept (see Collaborators).
    DataController? dataController;
    DataController? Data => Collaborators.Keep(ref dataController, this);
    InformationPopupController? informationPopupController;
    InformationPopupController? Toast => Collaborators.Keep(ref informationPopupController, this);

    string SavePath => Data?.GetSavePath() ?? "/data.txt";

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        (root ?? GameObject).SetActive(false);
    }

    /// <summary>Looks once, on the map's first frame (its save is loaded by then).</summary>
    public void Step()
    {
        if (looked) return;
        looked = true;
        LookForCopies();
    }

    void LookForCopies()
    {
        foreach (var name in SyncConflicts.Of(World, SavePath))
        {
            if (SyncConflicts.Summarise(World, name) is not { } found)
            {
                World.Log.Warning("Sync: " + name.TrimStart('/') + " looks like a sync tool's copy of " + SavePath.TrimStart('/') + " but does not decode; it is left where it is.");
                continue;
            }
            // The map saves first, so what the chooser shows as this computer's is what it would keep.
            Data?.Save();
            current = SyncConflicts.Summarise(World, SavePath);
            copy = found;
            World.Log.Warning("Sync: two saves of " + SavePath.TrimStart('/') + ": this computer's and " + name.TrimStart('/') + "; the player chooses.");
            Show();
            return;
        }
    }

    void Show()
    {
        var text = World.Services.Localization;
        if (currentLabel != null) currentLabel.Value = Localized.Format(text, ThisText, current is { } c ? Describe(c, text) : "-");
        if (copyLabel != null && copy is { } k) copyLabel.Value = Localized.Format(text, CopyText, Describe(k, text));
        isOpen = true;
        ScreenPopup.Open(this, Layer, Animation);
    }

    static string Describe(SaveSummary s, ILocalization text) =>
        RestoreMenu.Describe(new SaveBackup(s.file, s.savedUtc, s.balance, s.bestCarLevel), text);

    /// <summary>Plays on this computer's save; the copy becomes its newest backup.</summary>
    public void PressedKeepCurrent()
    {
        if (!isOpen || copy is not { } k) return;
        World.Services.Sound.Play("sfx_button");
        var files = World.Services.Files;
        try
        {
            // The copy goes only once its backup is on disk.
            if (!SaveBackups.KeepNow(World, SavePath, files.ReadAllText(k.file))) throw new IOException("the backup of " + k.file.TrimStart('/') + " was not written");
            files.Delete(k.file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The copy stays where it is, and is asked about again at the next start.
            World.Log.Error("Sync: the other copy could not be kept as a backup: " + e.Message);
            Toast?.ShowNotification("The saves could not be written; see the log.");
        }
        Close();
        World.Log.Debug("Sync: kept this computer's save; " + k.file.TrimStart('/') + " is a backup now");
    }

    /// <summary>Plays on the copy; this computer's save becomes the newest backup, and the map reopens on the copy.</summary>
    public void PressedKeepCopy()
    {
        if (!isOpen || copy is not { } k || Data is not { } data) return;
        World.Services.Sound.Play("sfx_button");
        data.Save();
        if (!SaveBackups.Restore(World, SavePath, new SaveBackup(k.file, k.savedUtc, k.balance, k.bestCarLevel)))
        {
            Toast?.ShowNotification("The saves could not be written; see the log.");
            return;
        }
        try { World.Services.Files.Delete(k.file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning("Sync: " + k.file.TrimStart('/') + " is the save now but could not be removed: " + e.Message);
        }
        Close();
        data.HoldBackUntilReload("the other computer's save was chosen; the map reopens on it");
        World.Log.Debug("Sync: chose " + k.file.TrimStart('/') + "; this computer's save is a backup now");
        World.Scenes.LoadScene(World.Scenes.ActiveScene.Name);
    }

    void Close()
    {
        isOpen = false;
        ScreenPopup.Close(this, Layer, Animation);
    }
}
