namespace Engine;

/// <summary>A selectable that raises <see cref="OnClick"/> when pressed and released on it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners of a button.</summary>
    public sealed class ButtonClickedEvent : UiEvent
    {
    }

    /// <summary>Listeners called when the button is clicked while interactable.</summary>
    public ButtonClickedEvent OnClick { get; } = new();

    /// <summary>Clicks the button (raises <see cref="OnClick"/>) if it is interactable and enabled.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }
}
