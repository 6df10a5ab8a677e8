namespace Caveworks.Engine;

/// <summary>Keyboard keys the game can read. New keys go at the end so stored values keep their meaning.</summary>
public enum Key
{
    None, W, A, S, D, Up, Down, Left, Right, Space, Escape, Enter, F1, F2, F3, F12, R, P, M, Q, E, Tab,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    B, C, F, G, H, I, J, K, L, N, O, T, U, V, X, Y, Z,
    F4, F5, F6, F7, F8, F9, F10, F11,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Backspace, Delete, Insert, Home, End, PageUp, PageDown, Minus, Equal, Comma, Period, Slash,
}
