using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Game.shell;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.persistence;

/// <summary>
/// The on-screen notice that progress is not reaching the disk: "Progress is not being saved:" with
/// the reason and the data folder. It shows while <see cref="DataController.ProgressProblem"/> has a
/// reason and goes away with the first save that goes through. It never takes a click, so play goes on
/// under it.
/// </summary>
public sealed class SaveProblemBanner : Component, IFrameStep
{
    // Collaborators, found on first use and kept (see Collaborators).
    DataController? dataController;
    DataController? Data => Collaborators.Keep(ref dataController, this);

    public const string Prefix = "Progress is not being saved: ";
    /// <summary>The notice: the reason, then the data folder on a line of its own.</summary>
    public const string Message = Prefix + "{0}\nin {1}";

    public GameObject panel = null!;
    public Text message = null!;
    string? shown, shownIn;

    protected override void OnStarted() => panel.SetActive(false);

    public void Step()
    {
        var problem = Data?.ProgressProblem;
        var loc = World.Services.Localization;
        // A language chosen while the notice shows rewrites it.
        var language = loc?.CurrentCode;
        if (problem == shown && language == shownIn) return;
        bool changed = problem != shown;
        shown = problem;
        shownIn = language;
        panel.SetActive(problem != null);
        if (problem == null) return;
        // The reason is translated where it is one of the fixed ones ("no space left on the disk").
        message.Value = Localized.Format(loc, Message, Localized.Text(loc, problem), World.Services.Files.Root);
        if (changed) World.Log.Warning("On screen: " + Prefix + problem);
    }

    /// <summary>The notice's objects, under the top bar of <paramref name="canvas"/> (a screen canvas of 1080 × 1920).</summary>
    public static SaveProblemBanner Build(GameObject canvas)
    {
        // The component sits on a holder that stays active, so it keeps watching while the panel is hidden.
        var holder = Rect("SaveProblemBanner", canvas, new Vector2(540, 320), new Vector2(1040, 170));
        var panel = Stretched("Panel", holder);
        panel.AddComponent(new Image { Sprite = null, PreserveAspect = false, RaycastTarget = false, Color = Color.FromHex("#B71C1C").WithAlpha(0.94f) });
        var text = Label("Message", panel, new Vector2(520, 85), new Vector2(980, 150), "", 40, outline: 3);
        text.Wrap = true;
        return holder.AddComponent(new SaveProblemBanner { panel = panel, message = text });
    }
}
