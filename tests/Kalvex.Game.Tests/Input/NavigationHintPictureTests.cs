/*
 * Checks which sprite the gamepad and keyboard hint components put on their Image, and how they
 * resize it. Hint builds a picture under the canvas and switches it on when complete, and the
 * component does its work at that point. A pad must therefore be connected before Hint is called
 * if it is to influence the choice. Expected heights are worked out from the sprite's own region,
 * with the width staying at 40.
 */
using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Input;

/// <summary>The fixed pictures of a menu's navigation hints, on images 40 units wide and 10 high.</summary>
public sealed class NavigationHintPictureTests : IDisposable
{
    private readonly GameWorld _world = new(1f / 60f, content: ShippedContent.Shared);
    private readonly SceneObject _canvas;

    // 32 × 17 and 18 × 18 pixels, so a fitted picture is never 10 high.
    private static readonly Sprite Wide = ShippedContent.Shared.Assets.Find<Sprite>("xbox360_back_alt")!;
    private static readonly Sprite Round = ShippedContent.Shared.Assets.Find<Sprite>("xbox360_a")!;

    public NavigationHintPictureTests()
    {
        _canvas = _world.Scene.CreateObject("Hints");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    private Image Hint(Func<Component> picture, bool stretchedInAFrame = false)
    {
        var parent = _canvas;
        if (stretchedInAFrame)
        {
            parent = _world.Scene.CreateObject("Frame", _canvas);
            var frame = parent.AddComponent<RectTransform>();
            frame.SizeDelta = new Vector2(100, 30);
        }
        var obj = _world.Scene.CreateObject("Picture", parent);
        // Kept inactive while it is put together, so the component does not start before its Image
        // and rectangle are in place.
        obj.SetActive(false);
        var rect = obj.AddComponent<RectTransform>();
        if (stretchedInAFrame)
        {
            // The anchors span the frame's height, so SizeDelta.Y is added to that height: 30 - 20
            // = 10. Horizontally the anchors coincide and 40 is the width itself. Both variants
            // thus start at 40 by 10.
            rect.AnchorMin = new Vector2(0.5f, 0);
            rect.AnchorMax = new Vector2(0.5f, 1);
            rect.SizeDelta = new Vector2(40, -20);
        }
        else rect.SizeDelta = new Vector2(40, 10);
        var image = obj.AddComponent<Image>();
        obj.AddComponent(picture());
        obj.SetActive(true);
        return image;
    }

    private static Rect RectOf(Image image) => image.GetComponent<RectTransform>()!.Rect;

    /// <summary>
    /// For Wide this is 40 * 17 / 32 = 21.25, well away from the starting height of 10.
    /// </summary>
    private static float FittedHeight(Sprite sprite) => 40f * sprite.Region.Height / sprite.Region.Width;

    /// <summary>
    /// The frame is needed for the input to take over the new name.
    /// </summary>
    private void ConnectPad(string name)
    {
        _world.Device.SetJoystickName(1, name);
        _world.Run(1);
    }

    [Theory]
    [InlineData("Controller (XBOX 360 For Windows)", true)]
    [InlineData("Xbox 360 Wireless Receiver", false)] // the test is for the upper-case name, exactly
    [InlineData("Wireless Controller", false)]
    [InlineData(null, false)]
    public void AnXbox360PadGetsItsFittedPictureAndAnyOtherPadTheUnknownOneAsItIs(string? padName, bool xbox)
    {
        if (padName != null) ConnectPad(padName);
        var image = Hint(() => new NavigateUI_GamepadSprite { Xbox360Sprite = Wide, UnknownSprite = Round });

        Assert.Same(xbox ? Wide : Round, image.Sprite);
        Assert.Equal(40f, RectOf(image).Width);
        // Round would be 40 high if it were fitted, so 10 shows that the unknown picture leaves
        // the size alone.
        Assert.Equal(xbox ? FittedHeight(Wide) : 10f, RectOf(image).Height, 1e-4f);
    }

    [Fact]
    public void APictureThatIsNotSetLeavesTheImageAsItWas()
    {
        ConnectPad("Controller (XBOX 360 For Windows)");
        // The pad is recognised but has no picture of its own, and the component does not fall
        // back to UnknownSprite.
        var xbox = Hint(() => new NavigateUI_GamepadSprite { UnknownSprite = Round });
        Assert.Null(xbox.Sprite);
        Assert.Equal(10f, RectOf(xbox).Height);
    }

    [Fact]
    public void APadConnectedLaterDoesNotChangeThePicture()
    {
        var image = Hint(() => new NavigateUI_GamepadSprite { Xbox360Sprite = Wide, UnknownSprite = Round });
        ConnectPad("Controller (XBOX 360 For Windows)");
        _world.Run(3);
        Assert.Same(Round, image.Sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKeyPictureKeepsTheImagesWidthAndTakesItsHeightFromTheSprite(bool stretchedInAFrame)
    {
        // In the stretched case the component cannot simply write the height into SizeDelta: 21.25
        // there would give 51.25, and the right value is 21.25 - 30 = -8.75.
        var image = Hint(() => new NavigateUI_KeyboardSprite { KeySprite = Wide }, stretchedInAFrame);
        Assert.Same(Wide, image.Sprite);
        Assert.Equal(40f, RectOf(image).Width);
        Assert.Equal(FittedHeight(Wide), RectOf(image).Height, 1e-4f);
    }

    [Fact]
    public void WithoutAnImageEachSaysSoOnce()
    {
        // These objects are active from the start, so the components report the missing Image on
        // being added, with no frame run. Comparing the whole log also rules out repeated
        // messages.
        _world.Scene.CreateObject("Bare").AddComponent(new NavigateUI_KeyboardSprite { KeySprite = Wide });
        _world.Scene.CreateObject("Bare pad").AddComponent(new NavigateUI_GamepadSprite { UnknownSprite = Round });
        Assert.Equal(
            ["NavigateUI_KeyboardSprite on 'Bare' needs an Image on the same object",
             "NavigateUI_GamepadSprite on 'Bare pad' needs an Image on the same object"],
            _world.Log);
    }
}
