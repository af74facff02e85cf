using Kalvex.Game.Level;

namespace Kalvex.Game.Menus;

/// <summary>The ending after the last level: it keeps the run's points as the high score before anything else, then leads to the main menu.</summary>
public sealed class GameFinish : CutScene
{
    protected override string TargetScene => SceneNames.MainMenu;

    protected override void OnCreate() => GameManager.Instance.SaveHighScore();

    public void FinishAnimation() => ChangeToTarget();
}
