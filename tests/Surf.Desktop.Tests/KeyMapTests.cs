/*
 * Tries every KeyboardKey for each engine Key except None, so a Key that DesktopInput.Map never
 * returns fails here by name.
 */
using Raylib_cs;
using Xunit;
using Key = Surf.Engine.Key;

namespace Surf.Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_game_key_has_a_window_key()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            bool found = false;
            foreach (var k in Enum.GetValues<KeyboardKey>())
                if (DesktopInput.Map(k) == key) { found = true; break; }
            Assert.True(found, $"no window key feeds {key}");
        }
    }

}
