using System.Reflection;
using Kalvex.Platform.Application;

namespace Kalvex.Game;

/// <summary>What a host tells the platform about this game: its names, and the assembly whose components content names.</summary>
public static class KalvexGame
{
    public static readonly GameIdentity Identity = new(
        Name: "Kalvex",
        DataFolderName: "kalvex",
        DataFolderVariable: "KALVEX_DATA_DIR",
        ContentVariable: "KALVEX_CONTENT",
        FontName: "kalvex");

    public static Assembly Components => typeof(KalvexGame).Assembly;
}
