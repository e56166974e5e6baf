using Lapyard.Platform.Input;

namespace Lapyard.Platform.UI;

/// <summary>
/// A push button: a click (see <see cref="Selectable"/>) calls <see cref="OnClick"/>. A
/// non-interactable button still catches the pointer but does nothing, and shows the disabled tint.
/// </summary>
public class Button : Selectable
{
    public UiEvent OnClick { get; private set; } = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        // A copied button gets a list of its own, starting with the original's handlers.
        OnClick = OnClick.Copy();
    }

    /// <summary>Clicks the button as the player would, when it is interactable.</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    protected override void OnClicked(PointerEventData e) => OnClick.Invoke();
}

/// <summary>An on/off switch: each click flips <see cref="IsOn"/>; the <see cref="Checkmark"/> graphic shows while on.</summary>
public class Toggle : Selectable
{
    bool isOn;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();
    public Graphic? Checkmark { get; set; }

    /// <summary>Setting a new value shows it and tells <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            ShowCheckmark();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowCheckmark();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        OnValueChanged = OnValueChanged.Copy();
        ShowCheckmark();
    }

    protected override void OnClicked(PointerEventData e) => IsOn = !IsOn;

    void ShowCheckmark()
    {
        if (Checkmark != null) Checkmark.Enabled = isOn;
    }
}
