namespace Caveworks.Engine;

/// <summary>Keyboard keys the game listens to.</summary>
public enum Key
{
    None, W, A, S, D, Up, Down, Left, Right, Space, Escape, Enter, F1, F2, F3, F12, R, P, M, Q, E, Tab,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}
