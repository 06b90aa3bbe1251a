using SDL;
using Xunit;

namespace Engine.Tests.Devices;

/// <summary>Keys are physical positions: the window's scancodes map straight onto the key table.</summary>
public class KeyTableTests
{
    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_W, Key.W)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_UP, Key.UpArrow)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_LSHIFT, Key.LeftShift)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_SPACE, Key.Space)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_ESCAPE, Key.Escape)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_1, Key.Digit1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_0, Key.Digit0)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_ENTER, Key.KeypadEnter)]
    public void A_scancode_gives_the_key_at_that_position(SDL_Scancode code, Key expected) =>
        Assert.Equal(expected, AppWindow.MapKey(code));

    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_UNKNOWN)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_APPLICATION)]
    [InlineData((SDL_Scancode)511)]
    public void A_scancode_the_game_has_no_name_for_is_no_key(SDL_Scancode code) =>
        Assert.Equal(Key.None, AppWindow.MapKey(code));

    [Fact]
    public void Key_numbers_are_sdl_scancodes()
    {
        // W sits at scancode 26 and the up arrow at 82 on every layout
        Assert.Equal(26, (int)Key.W);
        Assert.Equal(82, (int)Key.UpArrow);
    }
}
