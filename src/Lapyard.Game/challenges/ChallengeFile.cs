using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace DailyChallenges;

/// <summary>
/// The challenge file as the save point sees it: the player's slots, written when their JSON changed
/// since the last write. A file that could not be read at start and could not be moved aside is held
/// back for the whole session, so what it holds is never written over.
/// </summary>
public sealed class ChallengeFile : ISavedFile
{
    /// <summary>The JSON the file holds once the writer is done: the last read or handed over; null when it must be written again.</summary>
    string? handedJson;
    string? heldBack;
    string? writeProblem;

    public SaveOrder Order => SaveOrder.Challenges;

    public string Path => DataController.GetSavePath();

    public string? Problem => heldBack ?? writeProblem;

    public bool HeldBack => heldBack != null;

    /// <summary>The file stays untouched this session; <paramref name="reason"/> is said on screen.</summary>
    public void HoldBack(string reason) => heldBack = reason;

    /// <summary>
    /// The state just read (and repaired) stands for what is on disk: the file is written again only
    /// once the state changes, so a file the repair read around stays as it is until then.
    /// </summary>
    public void Loaded(ChallengeSaveData save)
    {
        ChallengeStateRepair.FillMissingRecords(save);
        handedJson = SaveDataUtility.ToJson(save);
    }

    public string? Prepare(bool force)
    {
        if (DailyChallengeManager.GetSaveData() is not { } save) return null;
        if (heldBack != null)
        {
            GameWorld.Current.Log.Warning("The challenge file is not saved: " + heldBack + ".");
            return null;
        }
        ChallengeStateRepair.FillMissingRecords(save);
        var json = SaveDataUtility.ToJson(save);
        if (json == handedJson) return null;
        handedJson = json;
        return DataController.Encypt(json);
    }

    public void Written(Exception? failure)
    {
        if (failure == null)
        {
            writeProblem = null;
            return;
        }
        writeProblem = IoErrors.Describe(failure, Path);
        // What the disk holds is not known now: the next commit writes the file again.
        handedJson = null;
    }
}
