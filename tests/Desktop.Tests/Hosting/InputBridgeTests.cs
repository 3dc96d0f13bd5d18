/*
 * Checks the conversions InputBridge makes from window input to engine input: pointer positions,
 * key state and typed text. The key tests feed a fresh RawInput through ApplyKey and read it back,
 * with EndFrame marking where one frame stops and the next begins.
 */
using System.Numerics;
using Farmline.Desktop.Hosting;
using Farmline.Engine.Input;

namespace Farmline.Desktop.Tests.Hosting;

public class InputBridgeTests
{
    [Fact]
    public void Window_positions_become_screen_points_with_y_up()
    {
        // Y is flipped against the window height, 960 - 10 = 950, while x is kept; the bottom
        // edge, 960, becomes 0.
        Assert.Equal(new Vector2(10, 950), InputBridge.ToScreenPoints(new Vector2(10, 10), 960));
        Assert.Equal(new Vector2(539, 0), InputBridge.ToScreenPoints(new Vector2(539, 960), 960));
    }

    [Fact]
    public void A_key_is_held_from_its_press_until_no_code_of_it_is_down()
    {
        var input = new RawInput();

        InputBridge.ApplyKey(input, Key.Enter, pressed: true, down: true);
        Assert.True(input.WasPressed(Key.Enter));
        input.EndFrame();

        // No new press, but a code of the key is still down: the press lasted one frame, the hold
        // goes on.
        InputBridge.ApplyKey(input, Key.Enter, pressed: false, down: true);
        Assert.False(input.WasPressed(Key.Enter));
        Assert.True(input.IsHeld(Key.Enter));

        InputBridge.ApplyKey(input, Key.Enter, pressed: false, down: false);
        Assert.False(input.IsHeld(Key.Enter));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_counts_as_a_press()
    {
        var input = new RawInput();

        InputBridge.ApplyKey(input, Key.Space, pressed: true, down: false);

        Assert.True(input.WasPressed(Key.Space));
    }

    /// <summary>
    /// 0x1F955 does not fit one UTF-16 unit and must come out as a surrogate pair. The third row
    /// drops a lone surrogate, a value past 0x10FFFF, a negative one, backspace and delete.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0x68, 0x69 }, "hi")]
    [InlineData(new[] { 0x441, 0x20AC, 0x1F955 }, "с€🥕")]
    [InlineData(new[] { 0xD800, 0x61, 0x110000, -1, 0x08, 0x7F }, "a")]
    [InlineData(new int[0], "")]
    public void Typed_code_points_become_text_and_non_characters_are_dropped(int[] codepoints, string expected)
    {
        Assert.Equal(expected, InputBridge.Typed(codepoints));
    }
}
