namespace Engine;

/// <summary>The keys the engine reports.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Space, Escape, Enter, F3, F11, Left, Right, Up, Down, Tab, LeftShift, RightShift,
}
