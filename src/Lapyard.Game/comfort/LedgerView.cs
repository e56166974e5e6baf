using System.Numerics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.comfort;

/// <summary>
/// The idle-earnings popup's details: a button that lays the latest settlement's ledger over the
/// popup, line by line, and takes it away again. The view closes with the popup.
/// </summary>
public sealed class LedgerView : Component
{
    public GameObject? details;
    public Text? lines;
    public Text? buttonLabel;

    public bool IsShowingDetails => details is { ActiveSelf: true };

    /// <summary>Adds the Details button and the ledger panel to an idle-earnings popup's panel.</summary>
    public static LedgerView Build(GameObject popupRoot, GameObject panel)
    {
        LedgerView? view = null;
        var box = Rect("LedgerDetails", panel, new Vector2(440, 480), new Vector2(820, 600));
        // Opaque, so the amount and buttons under it do not show through the lines.
        box.AddComponent(new Image { Sprite = null, Color = Color.FromHex("#1B2440"), PreserveAspect = false, RaycastTarget = true });
        var text = Label("LedgerLines", box, new Vector2(410, 300), new Vector2(760, 560), "", 48, alignment: TextAnchor.MiddleLeft, outline: 0);
        text.Wrap = true;
        var button = Button("LedgerButton", panel, new Vector2(115, 850), new Vector2(190, 110), "ui/button_orange", () => view?.PressedToggleDetails());
        var label = Label("Label", button.GameObject, new Vector2(95, 55), new Vector2(180, 90), "DETAILS", 36, outline: 4);
        label.Term = "DETAILS";
        view = popupRoot.AddComponent(new LedgerView { details = box, lines = text, buttonLabel = label });
        return view;
    }

    protected override void OnCreated() => details?.SetActive(false);

    protected override void OnDisabled() => ShowDetails(false);

    public void PressedToggleDetails()
    {
        World.Services.Sound.Play("sfx_button");
        ShowDetails(!IsShowingDetails);
    }

    public void ShowDetails(bool show)
    {
        if (details == null) return;
        if (show && lines != null)
            lines.Value = AwayLedger.Last is { } ledger ? string.Join("\n", ledger.Lines(World.Services.Localization)) : World.Services.Localization.Translate("Nothing to show yet");
        details.SetActive(show);
        if (buttonLabel != null)
        {
            buttonLabel.Term = show ? "BACK" : "DETAILS";
        }
    }
}
