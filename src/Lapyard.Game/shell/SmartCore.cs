using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.UI;

namespace Lapyard.Game.shell;

/// <summary>
/// What the game's buttons and toggles add to the platform's widgets: a click that comes sooner
/// than <see cref="delayInteraction"/> after the last accepted one is ignored (a double tap buys
/// once), an event for each visual state the control enters, and the tint of that state.
/// </summary>
public class SmartCore
{
    public enum BlockResult { Succeeded = 0, Failed = 1 }

    public bool useEvents;
    public float delayInteraction = 0.5f;
    /// <summary>Game time before which clicks are ignored (double, so a session of days keeps its precision).</summary>
    public double blockUntil;
    public UiEvent onNormal = new();
    public UiEvent onHighlighted = new();
    public UiEvent onPressed = new();
    public UiEvent onDisabled = new();
    public UiEvent<Color> onColorTint = new();

    static double Now => GameWorld.Current.Time.GameTime;

    /// <summary>True when this click must be ignored: the control is off, or the last accepted click was too recent.</summary>
    public virtual bool IsBlockingInteraction(bool isInteractable) =>
        !isInteractable || BlockInteraction(delayInteraction) == BlockResult.Failed;

    /// <summary>Blocks clicks for <paramref name="length"/> seconds from now, unless they are already blocked.</summary>
    public virtual BlockResult BlockInteraction(float length)
    {
        double now = Now;
        if (now < blockUntil) return BlockResult.Failed;
        blockUntil = now + length;
        return BlockResult.Succeeded;
    }

    public virtual void ResetInteraction() => blockUntil = Now;

    /// <summary>Raises the state's event (with <see cref="useEvents"/>) and reports its tint; the control then shows the state as usual.</summary>
    public virtual void DoStateTransition(Selectable control, SelectionState state, bool instant)
    {
        if (control.IsActiveAndEnabled && useEvents)
        {
            var e = state switch
            {
                SelectionState.Highlighted => onHighlighted,
                SelectionState.Pressed => onPressed,
                SelectionState.Disabled => onDisabled,
                _ => onNormal,
            };
            e.Invoke();
        }
        HandleTint(control.Transition, control.Colors, state);
    }

    public virtual void HandleTint(SelectableTransition transition, ColorBlock colors, SelectionState state)
    {
        if (transition == SelectableTransition.ColorTint) onColorTint.Invoke(colors.For(state));
    }
}
