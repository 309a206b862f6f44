// The keys the game can read, whatever keyboard the host has.
namespace Blockwright.Platform;

/// <summary>Keys the game reads. The desktop host maps its keyboard onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    Space, Escape, Backspace, Return, Tab, LeftShift, RightShift, LeftControl, RightControl,
    PageUp, PageDown, UpArrow, DownArrow, LeftArrow, RightArrow, F1, F2, F3, F4, F5, F11, F12,
    // The mouse buttons read like keys, so a held button repeats and scripts can hold them by name.
    MouseLeft, MouseRight, MouseMiddle,
}
