namespace Threefold.Engine;

/// <summary>The keys a game can ask about; the host maps its keyboard onto them.</summary>
public enum Key
{
    None,
    Escape, Enter, Space, Tab, Backspace,
    Left, Right, Up, Down, PageUp, PageDown, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>Tab with Shift held: the focus walks backwards.</summary>
    BackTab,
}
