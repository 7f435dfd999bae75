using Microsoft.Xna.Framework.Input;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Input;

/// <summary>The keyboard keys the game knows, each with the MonoGame key that presses it.</summary>
public static class KeyMap
{
    public static readonly IReadOnlyList<(Keys key, Key engineKey)> Pairs = Build();

    static readonly Key[] ByKey = Index();

    /// <summary>The engine's key for a keyboard key; <see cref="Key.None"/> for keys the game ignores.</summary>
    public static Key ToEngine(Keys key) => (uint)key < (uint)ByKey.Length ? ByKey[(int)key] : Key.None;

    static Key[] Index()
    {
        var index = new Key[256];
        foreach (var (key, engineKey) in Pairs) index[(int)key] = engineKey;
        return index;
    }

    static (Keys, Key)[] Build()
    {
        List<(Keys, Key)> pairs =
        [
            (Keys.Escape, Key.Escape), (Keys.Enter, Key.Enter), (Keys.Back, Key.Backspace), (Keys.Delete, Key.Delete),
            (Keys.Tab, Key.Tab), (Keys.Space, Key.Space),
            (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
            (Keys.Home, Key.Home), (Keys.End, Key.End),
        ];
        for (var i = 0; i < 26; i++) pairs.Add((Keys.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) pairs.Add((Keys.D0 + i, Key.D0 + i));
        for (var i = 0; i < 12; i++) pairs.Add((Keys.F1 + i, Key.F1 + i));
        return [.. pairs];
    }
}
