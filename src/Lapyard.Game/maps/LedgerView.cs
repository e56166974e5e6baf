using System.Numerics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.maps;

/// <summary>
/// The idle-earnings popup's details: a button that lays the latest settlement's ledger over the
/// popup, line by line, and takes it away again. The view closes with the popup.
/// </summary>
public sealed class LedgerView : Component
{
    public GameObject? details;
    public Text? lines;
    public Text? buttonLabel;

    /// <summary>Canvas pixels between the ledger's lines and the edges of its card.</summary>
    public const float LinesMargin = 44f;

    public bool IsShowingDetails => details is { ActiveSelf: true };

    /// <summary>Adds the Details button and the ledger panel to an idle-earnings popup's panel.</summary>
    public static LedgerView Build(GameObject popupRoot, GameObject panel)
    {
        LedgerView? view = null;
        var box = Rect("LedgerDetails", panel, new Vector2(440, 480), new Vector2(820, 600));
        // A rounded dark card over a solid middle, so that the amount and buttons under it do not
        // show through the lines, which keep a margin from its edges. The middle is the panel's white,
        // so the card looks the same over it as at its rim, where the panel is behind it.
        box.AddComponent(new Image { Sprite = null, Color = Color.Clear, PreserveAspect = false, RaycastTarget = true });
        Rect("Solid", box, new Vector2(410, 300), new Vector2(820 - 48, 600 - 48))
            .AddComponent(new Image { Sprite = null, Color = Color.White, PreserveAspect = false, RaycastTarget = false });
        Rect("Card", box, new Vector2(410, 300), new Vector2(820, 600))
            .AddComponent(new Image { Sprite = "ui/toast", PreserveAspect = false, RaycastTarget = false });
        var text = Label("LedgerLines", box, new Vector2(410, 300), new Vector2(820 - 2 * LinesMargin, 600 - 2 * LinesMargin), "", 44, alignment: TextAnchor.UpperLeft, outline: 0);
        text.Wrap = true;
        var button = Button("LedgerButton", panel, new Vector2(215, 850), new Vector2(190, 110), "ui/button_orange", () => view?.PressedToggleDetails());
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
