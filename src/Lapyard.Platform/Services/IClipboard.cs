namespace Lapyard.Platform.Services;

/// <summary>The system clipboard, for text the player takes elsewhere (an export of the saves).</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false when the system would not take it.</summary>
    bool SetText(string text);
    /// <summary>The text on the clipboard, or null when there is none or the system would not give it.</summary>
    string? GetText();
}

/// <summary>A clipboard that only remembers the last text: the headless host's, and the fallback without a system one.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }

    public string? GetText() => Text;

    public bool SetText(string text)
    {
        Text = text;
        return true;
    }
}
