using Kalvex.Platform.Application;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Content;

/// <summary>Project-wide settings from content/project.json: physics layers, sorting layers and quality levels.</summary>
public sealed class ProjectSettings
{
    public LayerSettings Layers { get; } = new();

    /// <summary>Sorting layers from back to front.</summary>
    public List<string> SortingLayers { get; } = new() { "Default" };

    /// <summary>The quality levels, lowest first; each at full particles and vertical sync until the project says otherwise.</summary>
    public List<QualityLevel> QualityLevels { get; } = new() { new("Low"), new("Medium"), new("High") };

    /// <summary>Position of a sorting layer from the back; unknown names sort with "Default".</summary>
    public int SortingLayerIndex(string name)
    {
        var i = SortingLayers.IndexOf(name);
        return i >= 0 ? i : Math.Max(0, SortingLayers.IndexOf("Default"));
    }
}
