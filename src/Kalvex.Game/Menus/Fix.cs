namespace Kalvex.Game.Menus;

/// <summary>The repair in the middle of level 4, leading to its second part.</summary>
public sealed class Fix : CutScene
{
    protected override string TargetScene => SceneNames.Level04B;

    public void FinishFixAnimation() => ChangeToTarget();
}
