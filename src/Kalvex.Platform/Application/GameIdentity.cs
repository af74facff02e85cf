namespace Kalvex.Platform.Application;

/// <summary>
/// The names a game gives the platform, which builds none in: the program's name (help text),
/// the per-user data folder's name, the environment variables that name another data folder or
/// content folder, and the font the engine's texts use.
/// </summary>
public sealed record GameIdentity(string Name, string DataFolderName, string DataFolderVariable, string ContentVariable, string FontName);
