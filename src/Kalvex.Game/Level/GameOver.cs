using Kalvex.Game.Menus;
using Kalvex.Platform;

namespace Kalvex.Game.Level;

/// <summary>The game-over screen: keeps the high score and goes back to the start screen on any key.</summary>
public sealed class GameOver : Component
{
    protected override void OnCreate() => GameManager.Instance.SaveHighScore();

    protected override void OnUpdate()
    {
        if (Engine!.Input.AnyKeyDown) Engine.LoadScene(SceneNames.StartScreen);
    }
}
