using Lapyard.Platform.Services;
using Lapyard.Platform.Input;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.shell;

/// <summary>Opens the link under the pointer when its text is clicked (pressed and released on it) in the system browser.</summary>
public sealed class OpenHyperlinks : Component, IPointerDownHandler, IPointerClickHandler
{
    public Text? text;
    public Camera? m_Camera;

    /// <summary>The last address handed to the browser.</summary>
    public string? LastOpened { get; private set; }

    protected override void OnCreated() => text ??= GetComponent<Text>();

    /// <summary>Takes the press, so the release on the same text counts as a click.</summary>
    public bool OnPointerDown(PointerEventData e) => text != null;

    public void OnPointerClick(PointerEventData e)
    {
        if (text == null || m_Camera == null) return;
        var link = text.LinkAt(e.Position);
        if (link == null) return;
        LastOpened = link;
        if (!World.Services.Platform.OpenUrl(link)) World.Log.Warning("Could not open the address " + link);
    }
}
