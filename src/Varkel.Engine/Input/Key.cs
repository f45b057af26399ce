/*
 * Numbers the keys from 0 without gaps, because Keyboard sizes its state arrays by the member
 * count and indexes them by key value.
 */
namespace Varkel.Engine.Input;

/// <summary>Keyboard keys; the names, without case, are the ones binding paths use ("&lt;Keyboard&gt;/w").</summary>
public enum Key
{
    /// <summary>
    /// Stands for no key: TryParseKey refuses it and AnyKeyDown starts its scan at index 1.
    /// </summary>
    None = 0,
    Space, Enter, Tab, Backquote, Quote, Semicolon, Comma, Period, Slash, Backslash,
    LeftBracket, RightBracket, Minus, Equals,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// Digit1 to Digit9 must stay consecutive and ascending: Keyboard.BuildNames computes the name
    /// "7" as Digit1 + 6.
    /// </summary>
    Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, Digit0,
    LeftShift, RightShift, LeftAlt, RightAlt, LeftCtrl, RightCtrl, LeftMeta, RightMeta,
    Escape, LeftArrow, RightArrow, UpArrow, DownArrow, Backspace, PageDown, PageUp, Home, End,
    Insert, Delete, CapsLock, NumLock, PrintScreen, ScrollLock, Pause,
    NumpadEnter, NumpadDivide, NumpadMultiply, NumpadPlus, NumpadMinus, NumpadPeriod, NumpadEquals,
    Numpad0, Numpad1, Numpad2, Numpad3, Numpad4, Numpad5, Numpad6, Numpad7, Numpad8, Numpad9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
