using System.Text;

namespace Kalvex.Game.Tests.Input;

/// <summary>Bindings files as written: declaration, root with the two namespace declarations, two-space indent, "\n" line breaks.</summary>
internal static class BindingsFileTexts
{
    private const string Head =
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" +
        "<ControlsValue xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n";

    public const string Defaults =
        Head +
        "  <MoveRightKey>RightArrow</MoveRightKey>\n" +
        "  <MoveLeftKey>LeftArrow</MoveLeftKey>\n" +
        "  <JumpKey>X</JumpKey>\n" +
        "  <JumpController>\n" +
        "    <string>JoystickButton0</string>\n" +
        "  </JumpController>\n" +
        "  <FireKey>Z</FireKey>\n" +
        "  <FireController>\n" +
        "    <string>9Axis</string>\n" +
        "    <string>10Axis</string>\n" +
        "  </FireController>\n" +
        "</ControlsValue>";

    /// <summary>The defaults with other keys for walking and a jump on a button and an axis.</summary>
    public const string Custom =
        Head +
        "  <MoveRightKey>D</MoveRightKey>\n" +
        "  <MoveLeftKey>A</MoveLeftKey>\n" +
        "  <JumpKey>W</JumpKey>\n" +
        "  <JumpController>\n" +
        "    <string>JoystickButton1</string>\n" +
        "    <string>4Axis</string>\n" +
        "  </JumpController>\n" +
        "  <FireKey>Z</FireKey>\n" +
        "  <FireController>\n" +
        "    <string>9Axis</string>\n" +
        "    <string>10Axis</string>\n" +
        "  </FireController>\n" +
        "</ControlsValue>";

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);
}
