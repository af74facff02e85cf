namespace Kalvex.Game.Mechanisms;

/// <summary>Something a button reaction can press: it starts what it drives.</summary>
public interface IPlatformTrigger { void PressTrigger(); }
