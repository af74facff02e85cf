/*
 * Pins the numbers behind the key names and the rule for reading a name. The values are written
 * out in the rows and not taken from the enum, so renumbering or reordering a member fails here.
 * KeyNames.TryParse is the reader used by these tests, except for the numbered joystick buttons,
 * which go through Enum.Parse.
 */
using Kalvex.Platform.Input;

namespace Kalvex.Platform.Tests.Input;

public class KeyCodeTests
{
    [Theory]
    [InlineData("None", 0)]
    [InlineData("Backspace", 8)]
    [InlineData("Return", 13)]
    [InlineData("Space", 32)]
    [InlineData("Slash", 47)]
    [InlineData("Alpha9", 57)]
    [InlineData("At", 64)]
    [InlineData("BackQuote", 96)]
    [InlineData("A", 97)]
    [InlineData("Z", 122)]
    [InlineData("Tilde", 126)]
    [InlineData("Delete", 127)]
    [InlineData("Keypad0", 256)]
    [InlineData("KeypadEquals", 272)]
    [InlineData("UpArrow", 273)]
    [InlineData("PageDown", 281)]
    [InlineData("F15", 296)]
    [InlineData("Numlock", 300)]
    [InlineData("LeftAlt", 308)]
    [InlineData("RightCommand", 309)]
    [InlineData("RightApple", 309)]
    [InlineData("LeftCommand", 310)]
    [InlineData("LeftApple", 310)]
    [InlineData("AltGr", 313)]
    [InlineData("Help", 315)]
    [InlineData("Menu", 319)]
    [InlineData("Mouse0", 323)]
    [InlineData("Mouse6", 329)]
    [InlineData("JoystickButton0", 330)]
    [InlineData("JoystickButton19", 349)]
    [InlineData("Joystick1Button0", 350)]
    [InlineData("Joystick3Button5", 395)]
    [InlineData("Joystick8Button19", 509)]
    public void NamesHaveTheirValues(string name, int value)
    {
        // RightApple and RightCommand both give 309, and LeftApple and LeftCommand 310, so two
        // names may share one value.
        Assert.True(KeyNames.TryParse(name, out var key));
        Assert.Equal(value, (int)key);
    }

    /// <summary>
    /// Enum.TryParse alone would accept "13" as a number and "A, D" as a combined value, so the
    /// parser has to be stricter than that.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("13")]
    [InlineData("A, D")]
    [InlineData("")]
    public void OnlyExactNamesParse(string text) => Assert.False(KeyNames.TryParse(text, out _));

    [Fact]
    public void NumberedJoystickButtonsFollowTheirFormula()
    {
        // Checks 8 pads with 20 buttons each. Joystick3Button5, for example, is 350 + 20 * 2 + 5 =
        // 395. A missing name makes Enum.Parse throw, so gaps fail too.
        for (var n = 1; n <= 8; n++)
            for (var b = 0; b < 20; b++)
                Assert.Equal(350 + 20 * (n - 1) + b, (int)Enum.Parse<KeyCode>($"Joystick{n}Button{b}"));
    }
}
