using Kalvex.Game;
using Kalvex.Platform.Content;

namespace Kalvex.Benchmarks;

/// <summary>The shipped content folder, opened with the game's component types.</summary>
internal static class ShippedContent
{
    public static ContentLibrary Open() =>
        new(ContentLibrary.FindContentRoot(KalvexGame.Identity) ?? throw new InvalidOperationException("content folder not found"), log: null, KalvexGame.Components);
}
