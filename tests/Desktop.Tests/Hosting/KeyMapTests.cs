/*
 * Guards the KeyMap.Keys table: each Key except None has an entry with at least one code, and no
 * code occurs twice, so one code cannot trigger two game keys.
 */
using Farmline.Desktop.Hosting;
using Farmline.Engine.Input;

namespace Farmline.Desktop.Tests.Hosting;

public class KeyMapTests
{
    [Fact]
    public void Every_game_key_is_read_from_the_window_and_no_code_feeds_two_keys()
    {
        var mapped = KeyMap.Keys.Select(k => k.Key).ToHashSet();
        var wanted = Enum.GetValues<Key>().Where(k => k != Key.None).ToHashSet();
        var codes = KeyMap.Keys.SelectMany(k => k.Codes).ToList();

        Assert.Equal(wanted, mapped);
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.All(KeyMap.Keys, k => Assert.NotEmpty(k.Codes));
    }
}
