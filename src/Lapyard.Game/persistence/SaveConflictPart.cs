using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.persistence;

/// <summary>The popup that asks which of two saves of the map to play on, when a sync tool left both.</summary>
public sealed class SaveConflictPart : IMapPart
{
    public const string Title = "TWO SAVES";
    public const string Explanation = "A sync tool left two saves of this map. Choose the one to play on; the other is kept as a backup.";

    public void Build(MapBuildContext ctx)
    {
        SaveConflictChooser? chooser = null;
        var root = Popup(ctx.Popups, "SaveConflict", Title, SaveConflictChooser.Animation, out var panel, out _);
        var why = Label("Explanation", panel, new Vector2(440, 250), new Vector2(780, 200), Explanation, 42, Navy, outline: 0);
        why.Term = Explanation;
        why.Wrap = true;
        var keep = Button("KeepCurrentSave", panel, new Vector2(440, 500), new Vector2(800, 150), "ui/button_blue", () => chooser?.PressedKeepCurrent());
        var current = Label("Label", keep.GameObject, new Vector2(400, 75), new Vector2(770, 130), "", 38, outline: 4);
        current.Wrap = true;
        var other = Button("KeepOtherCopy", panel, new Vector2(440, 700), new Vector2(800, 150), "ui/button_orange", () => chooser?.PressedKeepCopy());
        var copy = Label("Label", other.GameObject, new Vector2(400, 75), new Vector2(770, 130), "", 38, outline: 4);
        copy.Wrap = true;
        // On an object of its own that stays active, so it can look for copies while its popup is hidden.
        chooser = new GameObject("SaveConflictChooser").AddComponent(new SaveConflictChooser { root = root, currentLabel = current, copyLabel = copy });
    }
}
