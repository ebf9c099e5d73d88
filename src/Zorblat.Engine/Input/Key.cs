namespace Zorblat.Engine.Input;

/// <summary>Keys the game reads. Letters A–Z are contiguous.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Return, KeypadEnter, Backspace, Delete, Escape, Tab, Space,
    Left, Right, Up, Down, Home, End,
    LeftControl, RightControl, LeftShift, RightShift, V_Paste,
}
