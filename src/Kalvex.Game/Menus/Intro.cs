namespace Kalvex.Game.Menus;

/// <summary>The intro: the robot's story before the main menu.</summary>
public sealed class Intro : CutScene
{
    protected override string TargetScene => SceneNames.MainMenu;

    public void FinishIntroAnimation() => ChangeToTarget();
}
