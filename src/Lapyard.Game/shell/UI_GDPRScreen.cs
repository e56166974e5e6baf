/*
 * Gates consent behind the tick box: OnCreated wires the controls, OnToggleClicked enables the
 * accept button, and Close raises OnConsented for its listeners.
 */
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.shell;

/// <summary>The consent screen: the accept button works only while the tick box is ticked.</summary>
public sealed class UI_GDPRScreen : Component
{
    public Camera? camera;
    public UiEvent onStart = new();
    public Toggle? toggle;
    public Button? accept;
    public OpenHyperlinks? hyperlink;
    public UiEvent OnConsented = new();

    protected override void OnCreated()
    {
        if (hyperlink != null) hyperlink.m_Camera = camera;
        toggle?.OnValueChanged.AddListener(OnToggleClicked);
        toggle?.SetIsOnWithoutNotify(false);
        // The silent reset above raises no event, so the button is disabled by a direct call.
        OnToggleClicked(false);
        accept?.OnClick.AddListener(Close);
        onStart.Invoke();
    }

    public void OnToggleClicked(bool isOn)
    {
        if (accept != null) accept.Interactable = isOn;
    }

    public void Close()
    {
        // Only a toggle that exists and is unticked stops here; a null toggle lets consent
        // through.
        if (toggle is { IsOn: false }) return;
        OnConsented.Invoke();
    }
}
