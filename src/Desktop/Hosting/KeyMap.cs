/*
 * Translates between three namings of a key: Raylib's codes, the app's values and the words used
 * in scripts. Window input polls the full table for held keys and the short one for repeats, while
 * scripted input looks up names, where matching is case-sensitive and an unknown name yields
 * Key.None.
 */
using Platform.Input;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>The window's keys as the app's <see cref="Key"/> values.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] Keys = Build();

    /// <summary>Keys that repeat while held, for editing text.</summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] Repeating =
    [
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.Delete, KeyboardKey.Delete),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
    ];

    /// <summary>The key a script names ("escape" and "back" are the same key).</summary>
    public static Key FromScriptName(string name) => name switch
    {
        "escape" or "back" => Key.Escape,
        "enter" => Key.Enter,
        "backspace" => Key.Backspace,
        "delete" => Key.Delete,
        "left" => Key.Left,
        "right" => Key.Right,
        "home" => Key.Home,
        "end" => Key.End,
        "tab" => Key.Tab,
        _ => Key.None,
    };

    /// <summary>
    /// Named keys are listed by hand, and the regular runs are added by loops. Plus is paired with
    /// the Equal key, so it registers whether or not Shift is held.
    /// </summary>
    private static (Key, KeyboardKey)[] Build()
    {
        var keys = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.Plus, KeyboardKey.Equal), (Key.Minus, KeyboardKey.Minus),
        };
        // Adding an offset works only while both enums keep these members consecutive and in the
        // same order: i = 2 pairs Key.C with KeyboardKey.C. The digit and function-key loops rely
        // on the same rule.
        for (var i = 0; i < 26; i++)
            keys.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            keys.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++)
            keys.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return [.. keys];
    }
}
