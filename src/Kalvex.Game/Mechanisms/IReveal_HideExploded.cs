namespace Kalvex.Game.Mechanisms;

/// <summary>Something the player can shoot apart, switched by a reaction and made whole again.</summary>
public interface IReveal_HideExploded
{
    bool Hide_Exploded();
    bool Reveal_Exploded();
}
