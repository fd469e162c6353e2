using Threefold.Engine;

namespace Pavo.UI;

/// <summary>One key of a screen: the button it presses, or, where no button does it, an action.</summary>
public readonly record struct KeyBinding(Key Key, Button? Button, Action? Action);
