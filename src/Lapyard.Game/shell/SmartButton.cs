using Lapyard.Platform.Input;
using Lapyard.Platform.UI;

namespace Lapyard.Game.shell;

/// <summary>The game's push button: a click counts only when its <see cref="core"/> lets it through.</summary>
public class SmartButton : Button
{
    public SmartCore core = new();

    /// <summary>Blocks the button's clicks for <paramref name="length"/> seconds from now, unless already blocked.</summary>
    public SmartCore.BlockResult BlockInteraction(float length) => core.BlockInteraction(length);

    /// <summary>A click through the filter, as a press and release on the button would make it.</summary>
    public void FilteredClick()
    {
        if (!core.IsBlockingInteraction(IsInteractable())) OnClick.Invoke();
    }

    protected override void OnClicked(PointerEventData e) => FilteredClick();

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        core.DoStateTransition(this, state, instant);
        base.DoStateTransition(state, instant);
    }
}

/// <summary>The game's on/off switch: a click flips it only when its <see cref="core"/> lets it through.</summary>
public class SmartToggle : Toggle
{
    public SmartCore core = new();

    protected override void OnClicked(PointerEventData e)
    {
        if (!core.IsBlockingInteraction(IsInteractable())) base.OnClicked(e);
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        core.DoStateTransition(this, state, instant);
        base.DoStateTransition(state, instant);
    }
}
