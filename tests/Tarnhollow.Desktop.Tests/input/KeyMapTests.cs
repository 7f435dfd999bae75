/*
 * Checks the table that turns keyboard keys into engine keys, both as a whole through KeyMap.Pairs
 * and key by key through KeyMap.ToEngine.
 */
using Microsoft.Xna.Framework.Input;
using Tarnhollow.Desktop.Input;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_exactly_one_keyboard_key()
    {
        var mapped = KeyMap.Pairs.Select(p => p.engineKey).ToList();

        // Comparing sorted lists catches an engine key that is missing as well as one mapped
        // twice. A new Key value therefore fails here until it gets a pair.
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), mapped.Order());
        Assert.Equal(KeyMap.Pairs.Count, KeyMap.Pairs.Select(p => p.key).Distinct().Count());
    }

    [Theory]
    [InlineData(Keys.Back, Key.Backspace)]
    [InlineData(Keys.Enter, Key.Enter)]
    [InlineData(Keys.A, Key.A)]
    [InlineData(Keys.Z, Key.Z)]
    [InlineData(Keys.D0, Key.D0)]
    [InlineData(Keys.D9, Key.D9)]
    [InlineData(Keys.F12, Key.F12)]
    [InlineData(Keys.Home, Key.Home)]
    public void Keys_map_by_what_they_are(Keys key, Key engineKey)
    {
        Assert.Contains((key, engineKey), KeyMap.Pairs);
        Assert.Equal(engineKey, KeyMap.ToEngine(key));
    }

    /// <summary>
    /// 999 is no named key: the lookup must answer None for any such number, not throw.
    /// </summary>
    [Theory]
    [InlineData(Keys.LeftShift)]
    [InlineData(Keys.NumPad5)]
    [InlineData(Keys.None)]
    [InlineData((Keys)999)]
    public void Keys_the_game_ignores_map_to_none(Keys key) => Assert.Equal(Key.None, KeyMap.ToEngine(key));
}
