using Lapyard.Platform.Services;

namespace Lapyard.Platform.Hosting;

/// <summary>Keeps every log line for tests to read.</summary>
public sealed class CapturingLog : ILog
{
    readonly List<LogLine> lines = new();
    public IReadOnlyList<LogLine> Lines => lines;
    public void Write(LogLevel level, string text) => lines.Add(new LogLine(level, text));
    /// <summary>Forgets the lines so far (a long-running harness keeps its memory flat).</summary>
    public void Clear() => lines.Clear();
}

/// <summary>Records what was played.</summary>
public sealed class RecordingSound : ISoundService
{
    public List<(string Name, float Delay, float Volume, float Pitch)> Played { get; } = new();
    public bool EffectsMuted { get; set; }
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool QuietInBackground { get; set; } = true;
    public void Play(string name, float delay = 0, float volume = 1, float pitch = 0)
    {
        if (!EffectsMuted) Played.Add((name, delay, volume, pitch));
    }
}

public sealed class RecordingNotifications : INotificationService
{
    public List<ScheduledNotification> Scheduled { get; } = new();
    public Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;
    public bool PermissionGranted { get; set; } = true;
    /// <summary>How often everything scheduled was cancelled, shown ones cleared, and permission asked.</summary>
    public int Cancelled { get; private set; }
    public int ClearedShown { get; private set; }
    public int PermissionRequests { get; private set; }
    public void RegisterType(string id, string name, string description) { }
    public void Schedule(string title, string text, TimeSpan delay, string tag) => Scheduled.Add(new(title, text, delay, tag, Clock()));
    public void CancelAll()
    {
        Cancelled++;
        Scheduled.Clear();
    }
    public void ClearShown() => ClearedShown++;
    public void RequestPermission(Action<bool> answered)
    {
        PermissionRequests++;
        answered(PermissionGranted);
    }
}

/// <summary>Records pulses; a key press is performed (and counted) only while it has a vibrator.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public bool HasVibrator { get; set; } = true;
    public List<(float Strength, float Seconds)> Pulses { get; } = new();
    public int KeyPresses { get; private set; }
    public void Pulse(float strength, float seconds) => Pulses.Add((strength, seconds));
    public bool KeyPress()
    {
        if (!HasVibrator) return false;
        KeyPresses++;
        return true;
    }
}

public sealed class HeadlessPlatformInfo : IPlatformInfo
{
    public bool IsDevelopmentBuild { get; set; }
    public string PlatformId { get; set; } = "Headless";
    public int TargetFrameRate { get; set; } = -1;
    public bool KeepScreenOn { get; set; }
    public bool NetworkReachable { get; set; } = true;
    public List<string> OpenedUrls { get; } = new();
    public string Version { get; set; } = "0.0.0-headless";
    /// <summary>How many times the game asked to open the data folder.</summary>
    public int DataFolderOpened { get; private set; }
    public string? PreviousCrashReport { get; set; }

    /// <summary>False stands for a system with no program to open folders with.</summary>
    public bool CanOpenDataFolder { get; set; } = true;

    /// <summary>
    /// True keeps each answer to <see cref="OpenDataFolder"/> pending until <see cref="AnswerDataFolder"/>,
    /// as a system opener that takes its time; false answers at once.
    /// </summary>
    public bool AnswersLater { get; set; }
    readonly List<TaskCompletionSource<bool>> pendingAnswers = new();

    public Task<bool> OpenDataFolder()
    {
        DataFolderOpened++;
        if (!AnswersLater) return Task.FromResult(CanOpenDataFolder);
        var answer = new TaskCompletionSource<bool>();
        pendingAnswers.Add(answer);
        return answer.Task;
    }

    /// <summary>Gives every pending request the answer <see cref="CanOpenDataFolder"/> says.</summary>
    public void AnswerDataFolder()
    {
        foreach (var answer in pendingAnswers) answer.SetResult(CanOpenDataFolder);
        pendingAnswers.Clear();
    }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return false;
        OpenedUrls.Add(url);
        return true;
    }
}
