using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.shell;

/// <summary>
/// A button that repeats while held: after the press the repeats come faster and faster (each
/// interval <see cref="intervalDecrease"/> shorter, down to <see cref="triggerMinimumInterval"/>),
/// every one still through the click filter, so with the default half-second filter a held button
/// clicks at most twice a second.
/// </summary>
public class SmartButtonHoldable : SmartButton, IFrameStep
{
    public float triggerInterval = 0.2f;
    public float intervalDecrease = 0.05f;
    public float triggerMinimumInterval = 0.02f;

    double lastTrigger = double.NegativeInfinity;
    float currentInterval = 0.2f;
    bool isPressing;
    bool isFirstPressDone;

    public bool IsPressing => isPressing;

    public override bool OnPointerDown(PointerEventData e)
    {
        bool taken = base.OnPointerDown(e);
        if (IsInteractable())
        {
            isPressing = true;
            currentInterval = triggerInterval;
        }
        else ResetHold();
        return taken;
    }

    public void Step()
    {
        if (!isPressing) return;
        if (!IsInteractable())
        {
            ResetHold();
            return;
        }
        double now = World.Time.GameTime;
        if (now < lastTrigger + currentInterval) return;
        lastTrigger = now;
        currentInterval = MathF.Max(currentInterval - intervalDecrease, triggerMinimumInterval);
        if (isFirstPressDone) FilteredClick();
        isFirstPressDone = true;
    }

    protected override void OnRelease(PointerEventData e) => ResetHold();

    protected override void OnPointerExit(PointerEventData e) => ResetHold();

    protected override void OnClicked(PointerEventData e)
    {
        FilteredClick();
        ResetHold();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ResetHold();
    }

    void ResetHold()
    {
        isPressing = false;
        isFirstPressDone = false;
        currentInterval = triggerInterval;
    }
}
