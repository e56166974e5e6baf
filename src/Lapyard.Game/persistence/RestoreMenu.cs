using Lapyard.Game.content;
using Lapyard.Game.shell;
using Lapyard.Game.presentation;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.screen;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;
using Quorvex.Zarnith;
using Lapyard.Game.maps;
using Lapyard.Game.comfort;

namespace Lapyard.Game.persistence;

/// <summary>
/// The restore list: this map's backups, newest first, each with its date, balance and best car. A
/// tap asks for confirmation; restoring keeps the current save as a backup too and reopens the map on
/// the restored state.
/// </summary>
public sealed class RestoreMenu : Component
{
    public const string Animation = "RestoreMenu";

    public GameObject? root;
    public Button[] rows = [];
    public Text[] rowLabels = [];
    public Text? empty;
    public GameObject? confirm;
    public Text? confirmText;

    IReadOnlyList<SaveBackup> shown = [];
    SaveBackup? chosen;
    bool isOpen;
    ScreenLayer? layer;

    ScreenLayer Layer => layer ??= ScreenPopup.Layer("restore menu", root ?? GameObject);

    public static RestoreMenu? Instance => GameWorld.Current.Instances.Get<RestoreMenu>();

    // Collaborators, found on first use and kept (see Collaborators).
    DataController? dataController;
    DataController? Data => Collaborators.Keep(ref dataController, this);
    InformationPopupController? informationPopupController;
    InformationPopupController? Toast => Collaborators.Keep(ref informationPopupController, this);
    LevelManager? levelManager;
    LevelManager? MapManager => Collaborators.Keep(ref levelManager, this);
    public bool IsOpen => isOpen;
    public IReadOnlyList<SaveBackup> Shown => shown;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        (root ?? GameObject).SetActive(false);
        confirm?.SetActive(false);
    }

    string SavePath => Data?.GetSavePath() ?? "/data.txt";

    public void Show()
    {
        isOpen = true;
        ScreenPopup.Open(this, Layer, Animation);
        confirm?.SetActive(false);
        Fill();
    }

    void Fill()
    {
        shown = SaveBackups.List(World, SavePath);
        for (int i = 0; i < rows.Length; i++)
        {
            bool has = i < shown.Count;
            rows[i].GameObject.SetActive(has);
            if (has) rowLabels[i].Value = Describe(shown[i], World.Services.Localization);
        }
        empty?.GameObject.SetActive(shown.Count == 0);
    }

    public void Hide()
    {
        if (!isOpen) return;
        isOpen = false;
        ScreenPopup.Close(this, Layer, Animation);
    }

    public const string BestCar = "best car {0}";

    /// <summary>A backup's line in the language shown: "3 Jan 14:05   1,234K   best car 7" ("best car -" for a save without cars).</summary>
    public static string Describe(SaveBackup b, ILocalization? text = null) =>
        Lapyard.Game.shell.LanguageFormats.DayAndTime(text, b.takenUtc.ToLocalTime()) + "   " + NumberNotation.Text(b.balance)
        + "   " + Lapyard.Game.shell.Localized.Format(text, BestCar, b.bestCarLevel >= 0 ? Lapyard.Game.shell.LanguageFormats.Number(text, b.bestCarLevel + 1) : "-");

    public void PressedRow(int index)
    {
        if (index >= shown.Count || confirm == null) return;
        World.Services.Sound.Play("sfx_button");
        if (!BackupStillThere(shown[index]))
        {
            // Removed from outside while the list was open: the list is read again rather than offer it.
            World.Log.Warning("Backup: " + shown[index].file + " is gone; the restore list is read again.");
            Fill();
            return;
        }
        chosen = shown[index];
        if (confirmText != null) confirmText.Value = Lapyard.Game.shell.Localized.Format(World.Services.Localization, "Restore the save of {0}?\nThe current save is kept as a backup.", Describe(chosen, World.Services.Localization));
        confirm.SetActive(true);
    }

    bool BackupStillThere(SaveBackup b)
    {
        try { return World.Services.Files.Exists(b.file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public void PressedCancel()
    {
        World.Services.Sound.Play("sfx_button");
        chosen = null;
        confirm?.SetActive(false);
    }

    /// <summary>Writes every save and the settings into one file in the data folder and says where.</summary>
    public void PressedExport()
    {
        World.Services.Sound.Play("sfx_button");
        Data?.Save();
        var text = SaveTransfer.Export(World);
        bool copied = World.Services.Clipboard.SetText(text);
        bool written = SaveDataUtility.WriteFile(SaveTransfer.ExportFile, text, World.Services.Files, World.Log);
        var words = World.Services.Localization;
        string where = !written ? words.Translate("The export file could not be written")
            : Lapyard.Game.shell.Localized.Format(words, copied ? "Exported to {0} and copied to the clipboard" : "Exported to {0}", World.Services.Files.FullPath(SaveTransfer.ExportFile));
        Toast?.ShowNotification(where);
    }

    /// <summary>
    /// Reads "lapyard-import.txt" from the data folder, checks it completely and, when it is sound,
    /// puts its saves and settings in place and reopens the map on them; otherwise says why and changes nothing.
    /// </summary>
    public void PressedImport()
    {
        World.Services.Sound.Play("sfx_button");
        var toast = Toast;
        string? text = null;
        try
        {
            if (World.Services.Files.Exists(SaveTransfer.ImportFile)) text = World.Services.Files.ReadAllText(SaveTransfer.ImportFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning("Import: " + e.Message);
        }
        if (text == null)
        {
            toast?.ShowNotification(Lapyard.Game.shell.Localized.Format(World.Services.Localization, "Put the export as lapyard-import.txt in {0}", World.Services.Files.Root));
            return;
        }
        Data?.Save();
        if (SaveTransfer.Import(World, text, out var summary) is { } refusal)
        {
            toast?.ShowNotification(refusal);
            return;
        }
        ImportNotice.Expect(World, summary!.Value);
        Data?.HoldBackUntilReload("an export was imported; the map reopens on it");
        if (MapManager is { } manager)
        {
            manager.LoadLevelData();
            manager.Load();
        }
        World.Scenes.LoadScene(World.Scenes.ActiveScene.Name);
    }

    public void PressedConfirm()
    {
        if (chosen is not { } backup || Data is not { } data) return;
        World.Services.Sound.Play("sfx_button");
        // The current state goes to disk first, so it is the one kept as a backup.
        data.Save();
        if (!SaveBackups.Restore(World, SavePath, backup))
        {
            Toast?.ShowNotification("That backup could not be restored");
            return;
        }
        data.HoldBackUntilReload("a backup was restored; the map reopens on it");
        World.Log.Debug("Backup: restored " + backup.file);
        World.Scenes.LoadScene(World.Scenes.ActiveScene.Name);
    }
}
