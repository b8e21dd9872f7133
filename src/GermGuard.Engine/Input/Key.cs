namespace GermGuard.Engine;

/// <summary>Keys the game and its host react to.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    // The digit row and the number pad; kept last so the older values stay put.
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Kp1, Kp2, Kp3, Kp4, Kp5, KpEnter,
}
