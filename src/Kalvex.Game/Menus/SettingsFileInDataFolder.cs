using System.Diagnostics.CodeAnalysis;
using Kalvex.Platform;
using Kalvex.Platform.Storage;

namespace Kalvex.Game.Menus;

/// <summary>
/// A menu's settings record kept as an XML file directly in the data folder, read and written as
/// the bindings file is: a failure is one log line with its message, never an exception, and a
/// broken file stays on disk until the next save replaces it.
/// </summary>
internal static class SettingsFileInDataFolder
{
    /// <summary>
    /// The record the file holds, or else a copy of <paramref name="defaults"/> (the failure logged,
    /// the file left as it is); when nothing is at the file's place yet, the result is written there.
    /// </summary>
    public static T LoadOrDefaults<T>(Engine engine, string fileName, T defaults) where T : class, ISettingsRecord<T>, new()
    {
        if (!TryLoad(engine, fileName, out T? record))
        {
            record = new T();
            record.CopyControlsValue(defaults);
        }
        if (!Exists(engine, fileName)) Save(engine, fileName, record);
        return record;
    }

    /// <summary>Whether anything is at the file's place; false while no data folder is open.</summary>
    public static bool Exists(Engine engine, string fileName) =>
        engine.Storage.DataPath is { } dataPath && SettingsFile.Exists(dataPath + fileName);

    /// <summary>False, with the failure's message in the log, when there is no readable record.</summary>
    public static bool TryLoad<T>(Engine engine, string fileName, [NotNullWhen(true)] out T? record) where T : class
    {
        record = null;
        var dataPath = engine.Storage.DataPath;
        if (dataPath == null)
        {
            engine.Log.Info($"{fileName} is not read: no data folder is open");
            return false;
        }
        if (XmlSettingsFile.TryRead(dataPath + fileName, out record, out var error)) return true;
        engine.Log.Info(error);
        return false;
    }

    /// <summary>Writes the record atomically; false, with the reason in the log, when it could not.</summary>
    public static bool Save<T>(Engine engine, string fileName, T record) where T : class
    {
        var dataPath = engine.Storage.DataPath;
        if (dataPath == null)
        {
            engine.Log.Info($"{fileName} is not saved: no data folder is open");
            return false;
        }
        engine.Log.Info(dataPath);
        if (XmlSettingsFile.TryWrite(dataPath + fileName, record, out var error)) return true;
        engine.Log.Info(error);
        return false;
    }
}

/// <summary>A settings file's record, which can take another one's values.</summary>
public interface ISettingsRecord<in T>
{
    void CopyControlsValue(T otherSettings);
}
