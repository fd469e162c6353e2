using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// What the keyboard does on one screen or overlay, authored with the scene: the button that
/// Enter and Space press, what Escape does, the screen's own keys, and whether the arrow keys move
/// the focus over the board's free tiles, over the screen's buttons, or in the screen's own order.
/// The keyboard controller serves the topmost active one.
/// </summary>
public sealed class ScreenKeys : Component
{
    /// <summary>Pressed by Enter or Space while nothing has the focus.</summary>
    public Button? mainButton;
    /// <summary>A main button that changes while the screen is up (the map's current level).</summary>
    public Func<Button?>? findMainButton;
    /// <summary>Pressed by Escape.</summary>
    public Button? backButton;
    /// <summary>Escape where no button of the screen does it.</summary>
    public Action? back;
    /// <summary>The arrow keys move the focus over the free tiles of the board.</summary>
    public bool boardFocus;
    /// <summary>Where the screen orders its focus itself (the map's levels): given the focused
    /// control, or null while no ring is shown, and the key just handled (Up, Down, or one of the
    /// screen's own keys), the control in focus after it; null where nothing can have it.</summary>
    public Func<Component?, Key, Component?>? moveFocus;
    public List<KeyBinding> keys = new();

    public Button? MainButton => findMainButton?.Invoke() ?? mainButton;

    public ScreenKeys Bind(Key key, Button? button)
    {
        keys.Add(new KeyBinding(key, button, null));
        return this;
    }

    public ScreenKeys Bind(Key key, Action action)
    {
        keys.Add(new KeyBinding(key, null, action));
        return this;
    }
}
