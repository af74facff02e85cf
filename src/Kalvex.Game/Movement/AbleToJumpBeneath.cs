using Kalvex.Platform;

namespace Kalvex.Game.Movement;

/// <summary>Makes a solid object a one-way platform: bodies pass up through it and land on it from above.</summary>
public sealed class AbleToJumpBeneath : Component;
