namespace TalonRidge.Platform.Input;

/// <summary>Keyboard keys the game knows, independent of any windowing library.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,
    /// <summary>Letter A.</summary>
    A,
    /// <summary>Letter B.</summary>
    B,
    /// <summary>Letter C.</summary>
    C,
    /// <summary>Letter D.</summary>
    D,
    /// <summary>Letter E.</summary>
    E,
    /// <summary>Letter F.</summary>
    F,
    /// <summary>Letter G.</summary>
    G,
    /// <summary>Letter H.</summary>
    H,
    /// <summary>Letter I.</summary>
    I,
    /// <summary>Letter J.</summary>
    J,
    /// <summary>Letter K.</summary>
    K,
    /// <summary>Letter L.</summary>
    L,
    /// <summary>Letter M.</summary>
    M,
    /// <summary>Letter N.</summary>
    N,
    /// <summary>Letter O.</summary>
    O,
    /// <summary>Letter P.</summary>
    P,
    /// <summary>Letter Q.</summary>
    Q,
    /// <summary>Letter R.</summary>
    R,
    /// <summary>Letter S.</summary>
    S,
    /// <summary>Letter T.</summary>
    T,
    /// <summary>Letter U.</summary>
    U,
    /// <summary>Letter V.</summary>
    V,
    /// <summary>Letter W.</summary>
    W,
    /// <summary>Letter X.</summary>
    X,
    /// <summary>Letter Y.</summary>
    Y,
    /// <summary>Letter Z.</summary>
    Z,
    /// <summary>Top-row digit 0.</summary>
    Alpha0,
    /// <summary>Top-row digit 1.</summary>
    Alpha1,
    /// <summary>Top-row digit 2.</summary>
    Alpha2,
    /// <summary>Top-row digit 3.</summary>
    Alpha3,
    /// <summary>Top-row digit 4.</summary>
    Alpha4,
    /// <summary>Top-row digit 5.</summary>
    Alpha5,
    /// <summary>Top-row digit 6.</summary>
    Alpha6,
    /// <summary>Top-row digit 7.</summary>
    Alpha7,
    /// <summary>Top-row digit 8.</summary>
    Alpha8,
    /// <summary>Top-row digit 9.</summary>
    Alpha9,
    /// <summary>Space bar.</summary>
    Space,
    /// <summary>Enter / Return.</summary>
    Enter,
    /// <summary>Escape, the back key.</summary>
    Escape,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>Backspace.</summary>
    Backspace,
    /// <summary>Delete.</summary>
    Delete,
    /// <summary>Insert.</summary>
    Insert,
    /// <summary>Home.</summary>
    Home,
    /// <summary>End.</summary>
    End,
    /// <summary>Page up.</summary>
    PageUp,
    /// <summary>Page down.</summary>
    PageDown,
    /// <summary>Arrow up.</summary>
    UpArrow,
    /// <summary>Arrow down.</summary>
    DownArrow,
    /// <summary>Arrow left.</summary>
    LeftArrow,
    /// <summary>Arrow right.</summary>
    RightArrow,
    /// <summary>Left shift.</summary>
    LeftShift,
    /// <summary>Right shift.</summary>
    RightShift,
    /// <summary>Left control.</summary>
    LeftControl,
    /// <summary>Right control.</summary>
    RightControl,
    /// <summary>Left alt.</summary>
    LeftAlt,
    /// <summary>Right alt.</summary>
    RightAlt,
    /// <summary>Function key 1.</summary>
    F1,
    /// <summary>Function key 2.</summary>
    F2,
    /// <summary>Function key 3.</summary>
    F3,
    /// <summary>Function key 4.</summary>
    F4,
    /// <summary>Function key 5.</summary>
    F5,
    /// <summary>Function key 6.</summary>
    F6,
    /// <summary>Function key 7.</summary>
    F7,
    /// <summary>Function key 8.</summary>
    F8,
    /// <summary>Function key 9.</summary>
    F9,
    /// <summary>Function key 10.</summary>
    F10,
    /// <summary>Function key 11.</summary>
    F11,
    /// <summary>Function key 12.</summary>
    F12,
    /// <summary>Minus.</summary>
    Minus,
    /// <summary>Equals.</summary>
    Equals,
    /// <summary>Comma.</summary>
    Comma,
    /// <summary>Period.</summary>
    Period,
    /// <summary>Slash.</summary>
    Slash,
    /// <summary>Back-quote.</summary>
    BackQuote,
    /// <summary>Keypad enter.</summary>
    KeypadEnter,
}
