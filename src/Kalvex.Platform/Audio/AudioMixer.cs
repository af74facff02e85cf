namespace Kalvex.Platform.Audio;

/// <summary>
/// Named groups that audio sources play through, each with a volume in decibels. A group's volume
/// may be exposed under a parameter name, which settings code changes with <see cref="SetFloat"/>;
/// sources pick the change up in their next frame.
/// </summary>
public sealed class AudioMixer : Asset
{
    /// <summary>At or below this a group is silent.</summary>
    public const float SilenceDecibels = -80f;

    /// <summary>The loudest a group may be set to; a source's volume times its group's gain is still heard at 1 at most.</summary>
    public const float MaxDecibels = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Log? _log;
    private HashSet<string>? _reportedUnknown;

    /// <param name="log">Where a call with an unknown parameter is reported (once per name).</param>
    public AudioMixer(string name, Log? log = null)
    {
        Name = name;
        _log = log;
    }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group named "<c>mixer/group</c>" as an asset; <paramref name="parameter"/> exposes its volume, null keeps it hidden.</summary>
    public AudioMixerGroup AddGroup(string groupName, string? parameter = null, float decibels = 0f)
    {
        var group = new AudioMixerGroup(this, groupName, parameter, decibels);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var group in _groups)
            if (group.GroupName == groupName) return group;
        return null;
    }

    /// <summary>
    /// Sets the exposed parameter's volume, clamped to -80..+20 dB; false (and one log line the first
    /// time) when no group exposes it, and false for a value that is not a number.
    /// </summary>
    public bool SetFloat(string parameter, float decibels)
    {
        var group = FindParameter(parameter);
        if (group == null || float.IsNaN(decibels)) return false;
        group.Decibels = Math.Clamp(decibels, SilenceDecibels, MaxDecibels);
        return true;
    }

    /// <summary>The exposed parameter's volume; false (and one log line the first time) when no group exposes it.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        var group = FindParameter(parameter);
        decibels = group?.Decibels ?? 0f;
        return group != null;
    }

    /// <summary>The amplitude factor of a volume: 10^(dB/20), and 0 at or below <see cref="SilenceDecibels"/>.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilenceDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    private AudioMixerGroup? FindParameter(string parameter)
    {
        foreach (var group in _groups)
            if (group.Parameter == parameter) return group;
        _reportedUnknown ??= new HashSet<string>();
        if (_reportedUnknown.Add(parameter)) _log?.Warning($"audio mixer '{Name}' has no exposed parameter '{parameter}'");
        return null;
    }
}

/// <summary>One group of a mixer; an audio source's volume is multiplied by its <see cref="Gain"/>.</summary>
public sealed class AudioMixerGroup : Asset
{
    private float _decibels;

    internal AudioMixerGroup(AudioMixer mixer, string groupName, string? parameter, float decibels)
    {
        Mixer = mixer;
        GroupName = groupName;
        Name = $"{mixer.Name}/{groupName}";
        Parameter = parameter;
        Decibels = decibels;
    }

    public AudioMixer Mixer { get; }

    /// <summary>The name inside the mixer, such as "Music"; the asset name is "MainMixer/Music".</summary>
    public string GroupName { get; }

    /// <summary>The exposed parameter name; null when the volume is not exposed.</summary>
    public string? Parameter { get; }

    public float Decibels
    {
        get => _decibels;
        set
        {
            _decibels = value;
            Gain = AudioMixer.DecibelsToGain(value);
        }
    }

    /// <summary>Amplitude factor, kept with the volume so sources read it every frame for free.</summary>
    public float Gain { get; private set; }
}
