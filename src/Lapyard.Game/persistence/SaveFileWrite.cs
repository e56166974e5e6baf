using Lapyard.Platform.Services;

namespace Lapyard.Game.persistence;

/// <summary>
/// Files written (through the temporary file and rename) or deleted on the writer's thread, in the
/// order given, outside a commit of the <see cref="SavePoint"/>: a backup kept, old backups pruned.
/// Failures are logged as a synchronous write logs them; <see cref="Done"/> hears on the game's
/// thread whether every step went through.
/// </summary>
sealed class SaveFileWrite(IFileStore store) : FileWrite
{
    readonly List<(string Path, string? Text, string FailureText)> steps = new();
    bool allDone;

    /// <summary>Told on the game's thread: true when every step went through.</summary>
    public Action<bool>? Done { get; init; }

    public SaveFileWrite WriteText(string path, string text)
    {
        steps.Add((path, text, ""));
        return this;
    }

    /// <summary>Deletes <paramref name="path"/>; a failure is logged as a warning starting with <paramref name="failureText"/>.</summary>
    public SaveFileWrite Delete(string path, string failureText)
    {
        steps.Add((path, null, failureText));
        return this;
    }

    public bool Empty => steps.Count == 0;

    protected override void Write()
    {
        bool all = true;
        foreach (var (path, text, failureText) in steps)
        {
            if (text != null)
            {
                all &= SaveDataUtility.WriteFile(path, text, store, KeptLog);
                continue;
            }
            try { store.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log(LogLevel.Warning, failureText + e.Message);
                all = false;
            }
        }
        allDone = all;
    }

    protected override void Finished() => Done?.Invoke(allDone && Unexpected == null);
}
